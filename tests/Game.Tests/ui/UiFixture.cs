using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.Ui;

namespace Game.Tests.Ui;

/// <summary>A 1080x1920 screen-space canvas at one canvas unit a pixel, and a scripted pointer to press on it.</summary>
public sealed class UiFixture
{
    public UiFixture()
    {
        Screen.SetSize(1080, 1920);
        Canvas = new SceneObject("Canvas", typeof(RectTransform));
        Canvas.AddComponent<Canvas>();
        Canvas.AddComponent<CanvasScaler>();
    }

    public SceneObject Canvas { get; }

    public ScriptedInput Input { get; } = new();

    /// <summary>A rect object under <paramref name="parent"/> (the canvas when null), centred at <paramref name="position"/> from the parent's centre.</summary>
    public SceneObject Rect(string name, Vector2 position, Vector2 size, SceneObject? parent = null, bool active = true)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        if (!active)
        {
            so.SetActive(false);
        }

        var rect = (RectTransform)so.Transform;
        rect.SetParent((parent ?? Canvas).Transform, false);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return so;
    }

    /// <summary>A button with an image at <paramref name="position"/> from the canvas centre.</summary>
    public Button Button(string name, Vector2 position, bool active = true)
    {
        var so = Rect(name, position, new Vector2(280f, 120f), active: active);
        so.AddComponent<Image>();
        return so.AddComponent<Button>();
    }

    /// <summary>Presses and releases the mouse at <paramref name="canvasPoint"/> from the canvas centre, a frame each.</summary>
    public void Tap(Vector2 canvasPoint)
    {
        var screenPoint = new Vector2(540f, 960f) + canvasPoint;
        Input.MouseDown(screenPoint);
        HostedStep();
        Input.MouseUp();
        HostedStep();
    }

    private static void HostedStep() => EngineRuntime.Current.Loop.RunFrame(1f / 60f);
}
