using Data;
using Data.Hands;
using Engine.Ui;

namespace UI;

/// <summary>Shows a hand by its configured icon; an image whose hand has no icon keeps the sprite it has.</summary>
public static class HandIcon
{
    /// <summary>Switches <paramref name="image"/> on with the icon of the hand <paramref name="id"/>.</summary>
    public static void Show(Image? image, string? id)
    {
        if (image is null)
        {
            return;
        }

        image.SceneObject.SetActive(true);
        Set(image, HandsManager.Instance is { IsDestroyed: false } hands ? hands.GetHandConfig(id) : null);
    }

    /// <summary>Gives <paramref name="image"/> the icon of <paramref name="hand"/>, if it has one.</summary>
    public static void Set(Image? image, HandConfig? hand)
    {
        if (image is not null && hand?.Icon is { } icon)
        {
            image.Sprite = new Sprite(icon);
        }
    }
}
