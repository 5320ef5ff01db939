using System.Numerics;
using EditorExtensions.Attributes;
using Engine;
using Engine.Rendering;

namespace FX;

/// <summary>
/// An authoring helper: for each listed object it makes an overlay copy of the object's first renderer, drawn with
/// this effect's material, under that object, and wires the copies to the effect's <see cref="ActivationBroadcaster"/>,
/// so the effect switches the overlays on and off with itself. The helper removes itself once it has run.
/// </summary>
[AddButton("DoLogic", nameof(DoLogic))]
public class AddFXObjectsHelper : Behaviour
{
    [Serialized] private List<SceneObject?> _objects = [];
    [Serialized] private Renderer? _mainRenderer;
    [Serialized] private Material? _mat;
    [Serialized] private ActivationBroadcaster? _ab;

    public void DoLogic()
    {
        _mainRenderer = GetComponent<Renderer>();
        _mat = _mainRenderer?.SharedMaterial;
        _ab = GetComponent<ActivationBroadcaster>();
        if (_ab is null)
        {
            _ab = SceneObject.AddComponent<ActivationBroadcaster>();
        }
        else
        {
            _ab.ClearTargets();
        }

        var suffix = _mainRenderer is null ? string.Empty : TrimLastTwo(_mainRenderer.SceneObject.Name);
        foreach (var obj in _objects)
        {
            if (obj is null || obj.IsDestroyed)
            {
                continue;
            }

            var source = obj.GetComponentInChildren<Renderer>(includeInactive: true);
            if (source is null)
            {
                continue;
            }

            var copy = SceneObject.Instantiate(source.SceneObject, obj.Transform);
            var t = copy.Transform;
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
            copy.Name = obj.Name + "_" + suffix;
            copy.GetComponent<Renderer>()!.SharedMaterial = _mat;
            copy.SetActive(false);
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                DestroyImmediate(t.GetChild(i).SceneObject);
            }

            _ab.AddTarget(copy);
        }

        DestroyImmediate(this);
    }

    private static string TrimLastTwo(string name) => name.Length > 2 ? name[..^2] : string.Empty;
}
