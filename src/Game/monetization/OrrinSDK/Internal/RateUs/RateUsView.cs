using Engine;
using Engine.Platform;
using Engine.Ui;
using R3;

namespace Veskel.OrrinSDK.Internal.RateUs;

/// <summary>
/// The publisher layer's own rate-us popup: five stars preset to three, a submit button that opens the store page
/// for a rating above three, and a cancel button. The game has its own rate-us screen and does not open this one.
/// </summary>
public sealed class RateUsView : Behaviour
{
    [Serialized] public Image? appIcon;
    [Serialized] public SceneObject? rateUsScreen;
    [Serialized] public SceneObject?[] enabledStars = new SceneObject?[5];
    [Serialized] public Button? submitButton;
    [Serialized] public Button? cancelButton;
    [Serialized] public Label? gameNameText;
    [Serialized] public OrrinSDKSettings? settings;
    [Serialized] public float rateValue = 3f;

    protected override void OnStarted()
    {
        settings ??= OrrinSDKSettings.Load();
        if (appIcon is not null)
        {
            appIcon.Sprite = settings.appIcon;
        }

        if (gameNameText is not null)
        {
            gameNameText.Text = "Enjoying " + Application.ProductName;
        }

        EnableStars(false, enabledStars.Length);
        EnableStars(true, 3);
        submitButton?.OnClick.Subscribe(_ => RateUsButtonPressed()).AddTo(this);
        cancelButton?.OnClick.Subscribe(_ => CloseRateUsScreen()).AddTo(this);
    }

    /// <summary>Sets the rating to <paramref name="index"/> (from 1) and lights that many stars.</summary>
    public void StarButtonPressed(int index)
    {
        rateValue = index;
        EnableStars(false, enabledStars.Length);
        EnableStars(true, index);
    }

    /// <summary>Closes the popup; a rating above three opens the store page.</summary>
    public void RateUsButtonPressed()
    {
        CloseRateUsScreen();
        if (rateValue > 3f)
        {
            Application.OpenURL((settings ?? OrrinSDKSettings.Load()).googlePlayLink);
        }
    }

    public void CloseRateUsScreen() => Destroy(SceneObject);

    /// <summary>Switches the first <paramref name="count"/> stars on or off.</summary>
    public void EnableStars(bool isToEnable, int count)
    {
        for (int i = 0; i < Math.Min(count, enabledStars.Length); i++)
        {
            enabledStars[i]?.SetActive(isToEnable);
        }
    }
}
