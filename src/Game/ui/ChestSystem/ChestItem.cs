/*
 * Shows one tile of the chest grid and reports taps on it, while the owner of the grid decides
 * what a tap wins. A tap goes out through Clicked; ChestOpeningUI answers by spending a key and
 * calling the Open method that fits the prize. The three Open methods share one flip, PlayOpening,
 * and differ only in the callback that fills their view. Close must come before the tile is used
 * again, because opening turns one prize view on and leaves the others as they are.
 */
using Data.Hands;
using Data.Skins;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using R3;

namespace UI.ChestSystem;

/// <summary>One closed chest of the grid: tapped, it flips over and shows the prize it was given.</summary>
public sealed class ChestItem : Behaviour
{
    [Serialized] private Button? _button;
    [Serialized] private SceneObject? _closedState;
    [Serialized] private SceneObject? _openedState;
    [Serialized] private CommonLootView? _currencyView;
    [Serialized] private SkinLootView? _skinView;
    [Serialized] private CommonLootView? _handView;

    // Animation: the whole flip, half to close and half to open.
    [Serialized] private float _animDuration = 0.3f;

    public readonly Subject<ChestItem> Clicked = new();

    private Sequence? _openSequence;

    public bool IsOpened { get; private set; }

    public Button? Button => _button;

    /// <summary>Closed again: tappable, the closed look, no prize shown.</summary>
    public void Close()
    {
        // A flip still running would otherwise reach its callback later and show the opened look
        // on a closed chest.
        _openSequence?.Kill();
        _openSequence = null;
        IsOpened = false;
        // A flip killed midway leaves the tile narrowed, so the full width is put back here.
        SetScaleX(1f);
        if (_button is not null)
        {
            _button.Interactable = true;
        }

        _closedState?.SetActive(true);
        _openedState?.SetActive(false);
        Show(_currencyView, false);
        Show(_skinView, false);
        Show(_handView, false);
    }

    public void OpenCurrency(int amount) => PlayOpening(() =>
    {
        Show(_currencyView, true);
        _currencyView?.SetTitle(amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    });

    public void OpenSkin(HandSkinConfig? skin) => PlayOpening(() =>
    {
        Show(_skinView, true);
        _skinView?.SetSkin(skin);
    });

    public void OpenHand(HandConfig? hand) => PlayOpening(() =>
    {
        Show(_handView, true);
        // A missing icon or name leaves the view's earlier picture or title in place.
        _handView?.SetIcon(hand?.Icon);
        if (hand?.Name is { } name)
        {
            _handView?.SetTitle(name);
        }
    });

    protected override void OnCreated()
    {
        _button?.OnClick.Subscribe(_ => Clicked.OnNext(this)).AddTo(this);
    }

    /// <summary>Flips the chest: it narrows to nothing, turns into the opened look with the prize, and widens again.</summary>
    private void PlayOpening(Action showPrize)
    {
        // Set before the animation starts, so that ChestOpeningUI refuses another tap and does not
        // make the button tappable again during the flip.
        IsOpened = true;
        if (_button is not null)
        {
            _button.Interactable = false;
        }

        _openSequence?.Kill();
        float half = _animDuration * 0.5f;
        _openSequence = Tweens.Sequence()
            .Append(Transform.TweenScaleX(0f, half))
            .AppendCallback(() =>
            {
                // The looks swap while the tile has no width, which hides the change; with a
                // duration of 0.3 that is 0.15 seconds in.
                _closedState?.SetActive(false);
                _openedState?.SetActive(true);
                showPrize();
            })
            .Append(Transform.TweenScaleX(1f, half));
    }

    private void SetScaleX(float x)
    {
        var scale = Transform.LocalScale;
        scale.X = x;
        Transform.LocalScale = scale;
    }

    private static void Show(Behaviour? view, bool shown) => view?.SceneObject.SetActive(shown);
}
