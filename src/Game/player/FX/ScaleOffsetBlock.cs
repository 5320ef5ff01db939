using System.Numerics;
using Engine.Rendering;

namespace FX;

/// <summary>
/// The texture tiling and offset ("_MainTex_ST") of one renderer, kept in a property block of its own so the shared
/// material is never copied: x is the tiling along the line, z the offset that scrolls it.
/// </summary>
internal sealed class ScaleOffsetBlock
{
    public const string PropertyName = "_MainTex_ST";

    private static readonly int s_propertyId = Shader.PropertyToID(PropertyName);

    private readonly MaterialPropertyBlock _properties = new();
    private Vector4 _scaleOffset;

    /// <summary>Starts from the material's tiling and offset along the line, with unit tiling across it.</summary>
    public ScaleOffsetBlock(Renderer renderer)
    {
        var st = renderer.SharedMaterial?.GetVector(s_propertyId) ?? new Vector4(1f, 1f, 0f, 0f);
        _scaleOffset = new Vector4(st.X, 1f, st.Z, 0f);
    }

    public Vector4 Value => _scaleOffset;

    public float Scale
    {
        get => _scaleOffset.X;
        set => _scaleOffset.X = value;
    }

    public float Offset
    {
        get => _scaleOffset.Z;
        set => _scaleOffset.Z = value;
    }

    public void Apply(Renderer renderer)
    {
        _properties.SetVector(s_propertyId, _scaleOffset);
        renderer.SetPropertyBlock(_properties);
    }
}
