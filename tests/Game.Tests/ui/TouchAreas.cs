using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Testing;
using Engine.Ui;
using UI.Control;

namespace Game.Tests.Ui;

/// <summary>The in-level screen's touch areas as tests build them.</summary>
internal static class TouchAreas
{
    /// <summary>
    /// The two hand areas, the left and right halves of a 1080x1920 canvas (1 canvas unit = 1 pixel), and one
    /// full-screen input that hears both.
    /// </summary>
    public static (HandInput Left, HandInput Right, FullScreenInput Full) Halves()
    {
        Screen.SetSize(1080, 1920);
        var root = new SceneObject("Canvas", typeof(RectTransform));
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var left = Area(root, "Left", 0f);
        var right = Area(root, "Right", 0.5f);
        var full = Designer.Make<FullScreenInput>("Full screen", ("_inputs", new List<HandInput> { left, right }));
        return (left, right, full);
    }

    private static HandInput Area(SceneObject root, string name, float anchorX)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        var rect = (RectTransform)so.Transform;
        rect.SetParent(root.Transform, false);
        rect.AnchorMin = new Vector2(anchorX, 0f);
        rect.AnchorMax = new Vector2(anchorX + 0.5f, 1f);
        rect.SizeDelta = Vector2.Zero;
        so.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        return so.AddComponent<HandInput>();
    }
}
