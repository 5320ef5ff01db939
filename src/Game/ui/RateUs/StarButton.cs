using Engine;
using Engine.Ui;
using R3;

namespace UI.RateUs;

/// <summary>One of the rate-us screen's five stars: filled or empty, and its index told to the screen when pressed.</summary>
public sealed class StarButton : Behaviour
{
    [Serialized] private SceneObject? _enabledGO;
    [Serialized] private SceneObject? _disabledGO;
    [Serialized] private Button? _button;
    [Serialized] private int _index;

    private Subject<int>? _onPressed;
    private bool _state;

    public int Index => _index;

    /// <summary>Whether the star is filled.</summary>
    public bool State => _state;

    /// <summary>Gives the star its place in the row and the screen's subject its presses go to.</summary>
    public void Init(int index, Subject<int> onPressed)
    {
        _index = index;
        _onPressed = onPressed;
    }

    /// <summary>Fills or empties the star; with <paramref name="sendEvent"/> its index is published.</summary>
    public void ToggleState(bool state, bool sendEvent)
    {
        _state = state;
        _enabledGO?.SetActive(state);
        _disabledGO?.SetActive(!state);
        if (sendEvent)
        {
            _onPressed?.OnNext(_index);
        }
    }

    protected override void OnCreated() => _button?.OnClick.Subscribe(_ => ToggleState(!_state, true)).AddTo(this);
}
