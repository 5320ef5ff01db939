/*
 * Draws a key count onto a row of images, read from the profile on enabling and pushed by the
 * hub's event after that.
 */
using Data;
using Engine;
using Engine.Ui;
using Profile;
using R3;

namespace UI;

/// <summary>One slot per key: filled slots show the key, empty ones the off sprite (or are hidden).</summary>
public sealed class KeysPanel : Behaviour
{
    [Serialized] private bool _disableEmptyItems;
    [Serialized] private Sprite? _keyOnSprite;
    [Serialized] private Sprite? _keyOffSprite;
    [Serialized] private List<Image> _keyImages = new();

    public void UpdateView(int keys)
    {
        // Slot i is filled when i < keys: 2 keys on 3 images fill slots 0 and 1. Larger counts
        // fill the whole row, zero empties it.
        for (int i = 0; i < _keyImages.Count; i++)
        {
            var image = _keyImages[i];
            if (image is null)
            {
                continue;
            }

            if (_disableEmptyItems)
            {
                image.SceneObject.SetActive(i < keys);
            }
            else
            {
                image.Sprite = i < keys ? _keyOnSprite : _keyOffSprite;
            }
        }
    }

    protected override void OnCreated() => Hub.KeysChanged.Subscribe(UpdateView).AddTo(this);

    protected override void OnEnabled() => UpdateView(PlayerProfile.Keys);
}
