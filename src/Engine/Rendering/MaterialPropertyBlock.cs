using System.Numerics;

namespace Engine.Rendering;

/// <summary>What kind of value a material property holds.</summary>
public enum MaterialPropertyKind
{
    Float,
    Color,
    Vector,
    Texture,
}

/// <summary>
/// Per-renderer overrides of material properties (floats, colours, 4-vectors, textures) by name or id, so that
/// one shared material can look different on each renderer without copies. A renderer takes a copy of the
/// block's values in <see cref="Renderer.SetPropertyBlock"/>; changing the block later changes nothing drawn
/// until it is set again.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly List<Entry> _entries = new(4);

    /// <summary>Whether the block holds no property.</summary>
    public bool IsEmpty => _entries.Count == 0;

    public int Count => _entries.Count;

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int id, float value) => Set(id, MaterialPropertyKind.Float, new Vector4(value, 0f, 0f, 0f), null);

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    public void SetColor(int id, Color value) => Set(id, MaterialPropertyKind.Color, value.ToVector4(), null);

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value) => Set(id, MaterialPropertyKind.Vector, value, null);

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    public void SetTexture(int id, Texture? value) => Set(id, MaterialPropertyKind.Texture, default, value);

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int id) => TryGet(id, out var e) ? e.Value.X : 0f;

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Color GetColor(int id) => TryGet(id, out var e) ? Color.FromVector4(e.Value) : Color.Clear;

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int id) => TryGet(id, out var e) ? e.Value : Vector4.Zero;

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public Texture? GetTexture(int id) => TryGet(id, out var e) ? e.Texture : null;

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    public bool HasProperty(int id) => TryGet(id, out _);

    /// <summary>Removes every property.</summary>
    public void Clear() => _entries.Clear();

    /// <summary>Makes this block hold exactly what <paramref name="source"/> holds.</summary>
    public void CopyFrom(MaterialPropertyBlock source)
    {
        if (ReferenceEquals(source, this))
        {
            return;
        }

        _entries.Clear();
        _entries.AddRange(source._entries);
    }

    internal int EntryCount => _entries.Count;

    internal Entry EntryAt(int index) => _entries[index];

    internal bool TryGet(int id, out Entry entry)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Id == id)
            {
                entry = _entries[i];
                return true;
            }
        }

        entry = default;
        return false;
    }

    private void Set(int id, MaterialPropertyKind kind, Vector4 value, Texture? texture)
    {
        var e = new Entry(id, kind, value, texture);
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Id == id)
            {
                _entries[i] = e;
                return;
            }
        }

        _entries.Add(e);
    }

    internal readonly record struct Entry(int Id, MaterialPropertyKind Kind, Vector4 Value, Texture? Texture);
}
