using Engine;
using Engine.Rendering;
using Engine.Ui;

namespace UI.ChestSystem;

/// <summary>A prize shown by a title and an icon (coins, a hand); either widget may be absent.</summary>
public sealed class CommonLootView : Behaviour
{
    [Serialized] private Label? _title;
    [Serialized] private Image? _icon;

    public void SetTitle(string text)
    {
        if (_title is not null)
        {
            _title.Text = text;
        }
    }

    /// <summary>Shows <paramref name="icon"/>; without one the image keeps the picture it has.</summary>
    public void SetIcon(Texture? icon)
    {
        if (_icon is not null && icon is not null)
        {
            _icon.Sprite = new Sprite(icon);
        }
    }
}
