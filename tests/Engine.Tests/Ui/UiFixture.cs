using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>A screen-space canvas at the reference resolution (1 canvas unit = 1 pixel) and helpers to build on it.</summary>
public abstract class UiTest : EngineTest
{
    protected UiTest()
    {
        Screen.SetSize(1080, 1920);
        var root = new SceneObject("Canvas", typeof(RectTransform));
        Canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        Input = new ScriptedInput();
    }

    protected Canvas Canvas { get; }

    protected RectTransform CanvasRect => (RectTransform)Canvas.Transform;

    protected ScriptedInput Input { get; }

    protected static UiSystem Ui => UiSystem.Current;

    /// <summary>A rectangle with fixed anchors at the parent's centre: centre (x, y) from the parent's centre, size (w, h).</summary>
    protected RectTransform Box(string name, Transform? parent, float x, float y, float w, float h)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        rt.SetParent(parent ?? CanvasRect, false);
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    protected Image ImageBox(string name, Transform? parent, float x, float y, float w, float h, Color? color = null)
    {
        var img = Box(name, parent, x, y, w, h).SceneObject.AddComponent<Image>();
        img.Color = color ?? Color.White;
        return img;
    }

    /// <summary>Screen point of a canvas point given from the canvas centre (the canvas is 1080x1920 pixels here).</summary>
    protected static Vector2 At(float x, float y) => new(540f + x, 960f + y);

    protected void Tap(Vector2 p)
    {
        Input.MouseDown(p);
        Step();
        Input.MouseUp();
        Step();
    }
}
