using Engine;
using Engine.Platform;
using Engine.Ui;
using R3;

namespace Veskel.OrrinSDK.Internal.GDPR;

/// <summary>
/// The data-processing consent popup: the game's name and icon, a text with links to the policies and one
/// button to agree. There is no way to decline; the start waits until the player agrees. The agreement is kept in
/// the engine's preferences under <see cref="SaveName"/> and asked for only once per installation.
/// </summary>
public sealed class GDPR : Behaviour
{
    /// <summary>The preferences key of the agreement: 1 once agreed, absent before.</summary>
    public const string SaveName = "GDPR";

    [Serialized] private Label? _appName;
    [Serialized] private Image? _appIcon;
    [Serialized] private Button? _agreeButton;

    private IDisposable? _agreeClick;

    /// <summary>Runs when the player agrees, before the popup closes.</summary>
    public event Action? OnCompleted;

    /// <summary>The button that agrees.</summary>
    public Button? AgreeButton => _agreeButton;

    /// <summary>Whether the player agreed on this installation before.</summary>
    public static bool IsAlreadyAsked => Preferences.GetInt(SaveName) > 0;

    /// <summary>
    /// Shows the popup when it was not answered yet, the publisher settings ask for consent and the player is in a
    /// consent region; otherwise the popup is not needed and this component goes.
    /// </summary>
    public void Ask()
    {
        if (!IsAlreadyAsked && OrrinSDKSettings.Load().GDPR && CheckGDPRCountry.CheckCountryForGDPR())
        {
            SceneObject.SetActive(true);
        }
        else
        {
            Destroy(this);
        }
    }

    public void OnAgreeButtonClicked()
    {
        OnCompleted?.Invoke();

        // Written at once: a start that ends before the application quits must not ask again.
        Preferences.SetInt(SaveName, 1);
        Preferences.Save();
        Close();
    }

    public void Close() => SceneObject.SetActive(false);

    protected override void OnCreated()
    {
        var settings = OrrinSDKSettings.Load();
        _agreeClick = _agreeButton?.OnClick.Subscribe(_ => OnAgreeButtonClicked());
        if (_appName is not null)
        {
            _appName.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, _appName.Text, Application.ProductName);
        }

        if (_appIcon is not null)
        {
            _appIcon.Sprite = settings.appIcon;
        }
    }

    protected override void OnDestroyed() => _agreeClick?.Dispose();
}
