/*
 * Flies a text between two anchored positions on a timer. Show places the root at its start,
 * records the time and begins updates; each update derives position and alpha from the elapsed
 * share of the duration, and the one that reaches the end hides the root and stops updating.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Ui;
using UpdateSys;

namespace UI;

/// <summary>
/// A floating text that rises from <c>_startPos</c> to <c>_endPos</c> over <c>_duration</c> seconds along its
/// position curve, faded by its alpha curve, then hides. Showing it again restarts the flight.
/// </summary>
public sealed class Popup : Behaviour, IUpdatable
{
    [Serialized] private RectTransform? _root;
    [Serialized] private CanvasGroup? _canvasGroup;
    [Serialized] private Label? _text;
    [Serialized] private Vector2 _startPos = Vector2.Zero;
    [Serialized] private Vector2 _endPos = new(0f, 500f);
    [Serialized] private float _duration = 2f;
    [Serialized] private AnimationCurve _alphaToLifetime = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    [Serialized] private AnimationCurve _posToLifetime = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private float _startTime;

    public bool IsShown => _root is { IsDestroyed: false } root && root.SceneObject.ActiveSelf;

    public void Show(string text)
    {
        SetText(text);
        Show();
    }

    public void Show()
    {
        if (_root is null)
        {
            return;
        }

        _root.SceneObject.SetActive(true);
        // Position and alpha are reset here so that the popup does not appear at the previous
        // flight's end before its first update.
        _root.AnchoredPosition = _startPos;
        SetAlpha(_alphaToLifetime.Evaluate(0f));
        _startTime = Time.Elapsed;
        this.StartUpdate();
    }

    public void SetText(string text)
    {
        if (_text is not null)
        {
            _text.Text = text;
        }
    }

    public void OnSystemUpdate(float deltaTime)
    {
        if (_root is null)
        {
            this.StopUpdate();
            return;
        }

        // With the default 2 seconds and linear position curve, 0.5 seconds gives t = 0.25 and a
        // height of 125. A duration of zero or less finishes on the first update.
        float t = _duration > 0f ? (Time.Elapsed - _startTime) / _duration : 1f;
        // Clamped so that a curve overshooting 0 to 1 cannot carry the text beyond its end points.
        float along = Math.Clamp(_posToLifetime.Evaluate(t), 0f, 1f);
        _root.AnchoredPosition = Vector2.Lerp(_startPos, _endPos, along);
        SetAlpha(_alphaToLifetime.Evaluate(t));
        if (t >= 1f)
        {
            _root.SceneObject.SetActive(false);
            this.StopUpdate();
        }
    }

    protected override void OnCreated() => _root?.SceneObject.SetActive(false);

    private void SetAlpha(float alpha)
    {
        if (_canvasGroup is not null)
        {
            _canvasGroup.Alpha = alpha;
        }
    }
}
