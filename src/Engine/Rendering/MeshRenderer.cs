using System.Numerics;
using Engine.Data;

namespace Engine.Rendering;

/// <summary>The built-in meshes, each about one metre across and centred on its object.</summary>
public enum PrimitiveShape
{
    /// <summary>1 x 1 x 1.</summary>
    Cube,

    /// <summary>Diameter 1.</summary>
    Sphere,

    /// <summary>Height 2 along y, radius 0.5.</summary>
    Capsule,

    /// <summary>Height 2 along y, radius 0.5.</summary>
    Cylinder,

    /// <summary>10 x 10 in x and z, facing up.</summary>
    Plane,

    /// <summary>1 x 1 in x and y, facing -z (towards a camera looking along +z).</summary>
    Quad,
}

/// <summary>A mesh read from a model file under assets/ (OBJ, glTF or GLB); the window backend loads the geometry.</summary>
public sealed class Mesh : IAsset
{
    public Mesh(string assetPath) => AssetPath = assetPath;

    public string AssetPath { get; }

    internal static void RegisterLoaders()
    {
        foreach (var ext in new[] { ".obj", ".gltf", ".glb" })
        {
            AssetDatabase.RegisterLoader(ext, r => new Mesh(r.AssetPath));
        }
    }
}

/// <summary>
/// Draws a mesh (a primitive shape, or a model file when <see cref="Mesh"/> is set) at its object's pose with its
/// materials. A mesh with one part is drawn once per material slot (extra slots draw overlays); a model with
/// several parts gives part i slot i. <see cref="Color"/> tints every slot.
/// </summary>
public class MeshRenderer : Renderer
{
    [Serialized] private PrimitiveShape _shape = PrimitiveShape.Cube;
    [Serialized] private Mesh? _mesh;
    [Serialized] private Color _color = Color.White;

    public PrimitiveShape Shape
    {
        get => _shape;
        set => _shape = value;
    }

    /// <summary>A model file drawn instead of <see cref="Shape"/>; null draws the shape.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    /// <summary>A tint multiplied with each material's colour (white leaves them as they are).</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Every enabled mesh renderer, in the order they were enabled.</summary>
    public static IEnumerable<MeshRenderer> AllEnabled => ComponentSet<Renderer>.Current.Items.OfType<MeshRenderer>();

    /// <summary>The local deformation of this renderer's mesh (identity unless blend shapes bend it).</summary>
    internal virtual bool TryGetMorph(out Vector3 scale, out Vector3 offset)
    {
        scale = Vector3.One;
        offset = Vector3.Zero;
        return false;
    }
}

/// <summary>
/// A morph target of a skinned mesh, given as a stretch and a shift of the whole mesh at full weight (100):
/// the mesh is scaled by 1 + (Scale - 1) * w / 100 and moved by Offset * w / 100 in its own axes.
/// </summary>
[DataRecord]
public sealed class BlendShape
{
    public string Name = string.Empty;
    public Vector3 Scale = Vector3.One;
    public Vector3 Offset;
}

/// <summary>
/// A mesh renderer whose mesh can be bent by blend shapes, each with a weight from 0 to 100. The blend shapes
/// are authored on the renderer (<see cref="BlendShape"/>); their weights add up.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    [Serialized] private List<BlendShape> _blendShapes = new();
    [Serialized] private float[] _blendShapeWeights = [];

    public int BlendShapeCount => _blendShapes.Count;

    public string GetBlendShapeName(int index) => _blendShapes[index].Name;

    /// <summary>The index of the named blend shape, or -1.</summary>
    public int GetBlendShapeIndex(string name) => _blendShapes.FindIndex(b => b.Name == name);

    public float GetBlendShapeWeight(int index)
    {
        if (!CheckIndex(index))
        {
            return 0f;
        }

        return index < _blendShapeWeights.Length ? _blendShapeWeights[index] : 0f;
    }

    /// <summary>Sets a weight (0 to 100); an index the renderer lacks is logged and ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (!CheckIndex(index))
        {
            return;
        }

        if (_blendShapeWeights.Length < _blendShapes.Count)
        {
            Array.Resize(ref _blendShapeWeights, _blendShapes.Count);
        }

        _blendShapeWeights[index] = weight;
    }

    /// <summary>Adds a blend shape (for code that builds renderers); returns its index.</summary>
    public int AddBlendShape(string name, Vector3 scale, Vector3 offset)
    {
        _blendShapes.Add(new BlendShape { Name = name, Scale = scale, Offset = offset });
        return _blendShapes.Count - 1;
    }

    internal override bool TryGetMorph(out Vector3 scale, out Vector3 offset)
    {
        scale = Vector3.One;
        offset = Vector3.Zero;
        bool any = false;
        int n = Math.Min(_blendShapes.Count, _blendShapeWeights.Length);
        for (int i = 0; i < n; i++)
        {
            float w = _blendShapeWeights[i] / 100f;
            if (w == 0f)
            {
                continue;
            }

            var b = _blendShapes[i];
            scale += (b.Scale - Vector3.One) * w;
            offset += b.Offset * w;
            any = true;
        }

        return any;
    }

    private bool CheckIndex(int index)
    {
        if ((uint)index < (uint)_blendShapes.Count)
        {
            return true;
        }

        Log.Error($"[Rendering] blend shape {index} is out of range: {Name} has {_blendShapes.Count}.", this);
        return false;
    }
}
