/*
 * Holds one prize and draws it, with the prize, the background state and the scale animation
 * handled separately. RouletteOpeningUI clears its tiles, gives prizes to the drawn ones with
 * SetLoot, moves the light with SetState, and reads Loot back to apply it when the roll stops
 * there. Setting or clearing a prize does not touch the state, so the caller resets that itself.
 * Both animations drive the same scale through one sequence field, and each finishes the running
 * one before it starts.
 */
using Data;
using Data.ChestSystem;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Skins;

namespace UI.ChestSystem;

/// <summary>One prize tile of the roulette or of the summary: the prize face up, lit while the roll passes, shining once won.</summary>
public sealed class LootItem : Behaviour
{
    [Serialized] private Image? _bgImage;
    [Serialized] private Sprite? _defaultBgSprite;
    [Serialized] private Sprite? _highlightedBgSprite;
    [Serialized] private Sprite? _selectedBgSprite;
    [Serialized] private SceneObject? _shine;
    [Serialized] private CommonLootView? _currencyView;
    [Serialized] private CommonLootView? _handView;
    [Serialized] private SkinLootView? _skinView;

    // Selection animation.
    [Serialized] private float _selectScaleDest = 1.5f;
    [Serialized] private float _selectAnimDuration = 0.35f;
    [Serialized] private float _showAnimDuration = 0.4f;

    private Sequence? _animation;

    /// <summary>
    /// Meaningful only while HasLoot is true; ClearLoot puts the default value here, which does not
    /// by itself say that the tile is empty.
    /// </summary>
    public LootData Loot { get; private set; }

    /// <summary>The tile was given a prize since its list was chosen.</summary>
    public bool HasLoot { get; private set; }

    public LootItemState State { get; private set; }

    public void SetLoot(LootData loot)
    {
        Loot = loot;
        HasLoot = true;
        // A tile is reused for prizes of different types, so every view is hidden before the
        // matching one is shown.
        Show(_currencyView, false);
        Show(_handView, false);
        Show(_skinView, false);
        switch (loot.Type)
        {
            case LootType.Currency:
                Show(_currencyView, true);
                _currencyView?.SetTitle(loot.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            case LootType.Hand:
                Show(_handView, true);
                var hand = HandsManager.Instance?.GetHandConfig(loot.Id);
                _handView?.SetIcon(hand?.Icon);
                // The title falls back from the hand's name to the prize's id, then to an empty
                // text, so an earlier hand's name never stays; the icon does stay when there is no
                // new one.
                _handView?.SetTitle(hand?.Name ?? loot.Id ?? string.Empty);
                break;
            case LootType.Skin:
                Show(_skinView, true);
                // The cast yields null when the config is missing or of another type, and the view
                // is then given null.
                _skinView?.SetSkin(SkinsManager.Instance?.GetSkinConfig(loot.Id) as Data.Skins.HandSkinConfig);
                break;
        }
    }

    /// <summary>Forgets the prize and shows none.</summary>
    public void ClearLoot()
    {
        Loot = default;
        HasLoot = false;
        Show(_currencyView, false);
        Show(_handView, false);
        Show(_skinView, false);
    }

    public void SetState(LootItemState state)
    {
        State = state;
        if (_bgImage is not null)
        {
            var sprite = state switch
            {
                LootItemState.Highlighted => _highlightedBgSprite,
                LootItemState.Selected => _selectedBgSprite,
                _ => _defaultBgSprite,
            };
            // A state without a sprite keeps the background of the state before it, so a missing
            // default sprite would leave a passed tile looking lit.
            if (sprite is not null)
            {
                _bgImage.Sprite = sprite;
            }
        }

        _shine?.SetActive(state == LootItemState.Selected);
    }

    /// <summary>A pop: up to the selection scale and back, each half of the selection time.</summary>
    public void PlaySelectionAnimation()
    {
        // Completing the earlier sequence brings the tile to scale 1, where both animations end,
        // so the pop starts from full size.
        FinishAnimation();
        // With the default values the tile grows to 1.5 in 0.175 seconds and shrinks back to 1 in
        // another 0.175.
        float half = _selectAnimDuration * 0.5f;
        _animation = Tweens.Sequence()
            .Append(Transform.TweenScale(_selectScaleDest, half))
            .Append(Transform.TweenScale(1f, half));
    }

    /// <summary>Grows the tile from nothing after <paramref name="delay"/> seconds.</summary>
    public void PlayShowAnimation(float delay)
    {
        FinishAnimation();
        // Zeroed at once so the tile stays unseen during the delay, and only after
        // FinishAnimation, since completing a running sequence would set the scale back to 1.
        Transform.LocalScale = System.Numerics.Vector3.Zero;
        _animation = Tweens.Sequence().AppendInterval(delay).Append(Transform.TweenScale(1f, _showAnimDuration));
    }

    private void FinishAnimation()
    {
        if (_animation is { IsActive: true } running)
        {
            running.Complete();
        }

        _animation = null;
    }

    private static void Show(Behaviour? view, bool shown) => view?.SceneObject.SetActive(shown);
}
