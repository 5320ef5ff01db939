using System.Numerics;
using Engine.Data;

namespace Engine.Rendering;

/// <summary>How a surface is shaded.</summary>
public enum MaterialShader
{
    /// <summary>Lit by the scene's lights, fogged.</summary>
    Lit,

    /// <summary>Its colour as it is (times texture), fogged; for effects, sprites and lines.</summary>
    Unlit,

    /// <summary>A sky: a gradient from <see cref="Material.Color"/> above to <see cref="Material.HorizonColor"/> at the horizon.</summary>
    Sky,
}

/// <summary>How a surface mixes with what is behind it.</summary>
public enum BlendMode
{
    /// <summary>Drawn first, writes depth.</summary>
    Opaque,

    /// <summary>Alpha-blended, drawn after every opaque surface, farthest first.</summary>
    Transparent,

    /// <summary>Added to what is behind (glows, sparks), drawn with the transparent surfaces.</summary>
    Additive,
}

/// <summary>A named float a material carries beyond its built-in properties.</summary>
[DataRecord]
public sealed class MaterialFloat
{
    public string Name = string.Empty;
    public float Value;
}

/// <summary>
/// How a surface looks: colour, texture with tiling and offset, emission, transparency, metal and a dissolve.
/// Authored as "materials/x.asset.json" with "$type": "Material" and shared by every renderer that names it;
/// <c>new Material(other)</c> makes a copy a renderer can own. Every property can also be read and written by
/// name or id ("_Color", "_MainTex", "_MainTex_ST", "_EmissionColor", the dissolve and metal property names,
/// and any other float), and overridden per renderer with a <see cref="MaterialPropertyBlock"/>.
/// </summary>
public sealed class Material : DataAsset
{
    [Serialized] private MaterialShader _shader = MaterialShader.Lit;
    [Serialized] private BlendMode _blendMode = BlendMode.Opaque;
    [Serialized] private Color _color = Color.White;
    [Serialized] private Texture? _mainTexture;
    [Serialized] private Vector2 _mainTextureScale = Vector2.One;
    [Serialized] private Vector2 _mainTextureOffset;
    [Serialized] private Color _emission = Color.Black;
    [Serialized] private float _metallic;
    [Serialized] private string _metallicProperty = "_Metallic";
    [Serialized] private float _dissolve;
    [Serialized] private string _dissolveProperty = "_DissolveAmount";
    [Serialized] private Color _dissolveEdgeColor = new(1f, 0.55f, 0.15f);
    [Serialized] private Color _horizonColor = new(0.75f, 0.85f, 0.95f);
    [Serialized] private List<MaterialFloat> _floats = new();

    private int _dissolveId;
    private int _metallicId;
    private string? _idsDissolveName;
    private string? _idsMetalName;

    public Material()
    {
    }

    /// <summary>A copy of <paramref name="source"/> that can be changed on its own.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        _blendMode = source._blendMode;
        _color = source._color;
        _mainTexture = source._mainTexture;
        _mainTextureScale = source._mainTextureScale;
        _mainTextureOffset = source._mainTextureOffset;
        _emission = source._emission;
        _metallic = source._metallic;
        _metallicProperty = source._metallicProperty;
        _dissolve = source._dissolve;
        _dissolveProperty = source._dissolveProperty;
        _dissolveEdgeColor = source._dissolveEdgeColor;
        _horizonColor = source._horizonColor;
        _floats = source._floats.Select(f => new MaterialFloat { Name = f.Name, Value = f.Value }).ToList();
        Name = source.Name + " (Instance)";
    }

    public MaterialShader ShaderKind
    {
        get => _shader;
        set => _shader = value;
    }

    public BlendMode BlendMode
    {
        get => _blendMode;
        set => _blendMode = value;
    }

    public bool IsTransparent => _blendMode != BlendMode.Opaque;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public Texture? MainTexture
    {
        get => _mainTexture;
        set => _mainTexture = value;
    }

    public Vector2 MainTextureScale
    {
        get => _mainTextureScale;
        set => _mainTextureScale = value;
    }

    public Vector2 MainTextureOffset
    {
        get => _mainTextureOffset;
        set => _mainTextureOffset = value;
    }

    public Color EmissionColor
    {
        get => _emission;
        set => _emission = value;
    }

    public float Metallic
    {
        get => _metallic;
        set => _metallic = value;
    }

    public float Dissolve
    {
        get => _dissolve;
        set => _dissolve = value;
    }

    public Color DissolveEdgeColor
    {
        get => _dissolveEdgeColor;
        set => _dissolveEdgeColor = value;
    }

    public Color HorizonColor
    {
        get => _horizonColor;
        set => _horizonColor = value;
    }

    /// <summary>The float property name that dissolves this surface ("_DissolveAmount" unless the material names another).</summary>
    public string DissolveProperty
    {
        get => _dissolveProperty;
        set => _dissolveProperty = string.IsNullOrEmpty(value) ? "_DissolveAmount" : value;
    }

    /// <summary>The float property name that makes this surface metal ("_Metallic" unless the material names another).</summary>
    public string MetallicProperty
    {
        get => _metallicProperty;
        set => _metallicProperty = string.IsNullOrEmpty(value) ? "_Metallic" : value;
    }

    internal int DissolveId
    {
        get
        {
            RefreshIds();
            return _dissolveId;
        }
    }

    internal int MetallicPropertyId
    {
        get
        {
            RefreshIds();
            return _metallicId;
        }
    }

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    public bool HasProperty(int id)
        => id == Shader.ColorId || id == Shader.MainTexId || id == Shader.MainTexStId || id == Shader.EmissionColorId
           || id == DissolveId || id == MetallicPropertyId || FindFloat(id) is not null;

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int id)
    {
        if (id == DissolveId)
        {
            return _dissolve;
        }

        if (id == MetallicPropertyId)
        {
            return _metallic;
        }

        return FindFloat(id)?.Value ?? 0f;
    }

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int id, float value)
    {
        if (id == DissolveId)
        {
            _dissolve = value;
        }
        else if (id == MetallicPropertyId)
        {
            _metallic = value;
        }
        else if (FindFloat(id) is { } f)
        {
            f.Value = value;
        }
        else
        {
            _floats.Add(new MaterialFloat { Name = Shader.NameOf(id) ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture), Value = value });
        }
    }

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Color GetColor(int id) => id == Shader.EmissionColorId ? _emission : id == Shader.ColorId ? _color : Color.Clear;

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    public void SetColor(int id, Color value)
    {
        if (id == Shader.EmissionColorId)
        {
            _emission = value;
        }
        else if (id == Shader.ColorId)
        {
            _color = value;
        }
    }

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int id)
    {
        if (id == Shader.MainTexStId)
        {
            return new Vector4(_mainTextureScale.X, _mainTextureScale.Y, _mainTextureOffset.X, _mainTextureOffset.Y);
        }

        return id == Shader.ColorId ? _color.ToVector4() : id == Shader.EmissionColorId ? _emission.ToVector4() : Vector4.Zero;
    }

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value)
    {
        if (id == Shader.MainTexStId)
        {
            _mainTextureScale = new Vector2(value.X, value.Y);
            _mainTextureOffset = new Vector2(value.Z, value.W);
        }
        else
        {
            SetColor(id, Color.FromVector4(value));
        }
    }

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public Texture? GetTexture(int id) => id == Shader.MainTexId ? _mainTexture : null;

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    public void SetTexture(int id, Texture? value)
    {
        if (id == Shader.MainTexId)
        {
            _mainTexture = value;
        }
    }

    protected internal override void Validate(List<string> errors)
    {
        if (string.IsNullOrEmpty(_dissolveProperty))
        {
            errors.Add("_dissolveProperty must name a property");
        }

        if (string.IsNullOrEmpty(_metallicProperty))
        {
            errors.Add("_metallicProperty must name a property");
        }
    }

    private MaterialFloat? FindFloat(int id)
    {
        var name = Shader.NameOf(id);
        if (name is null)
        {
            return null;
        }

        foreach (var f in _floats)
        {
            if (f.Name == name)
            {
                return f;
            }
        }

        return null;
    }

    private void RefreshIds()
    {
        // Authored data fills the names after construction, so the ids follow the names lazily.
        if (!ReferenceEquals(_idsDissolveName, _dissolveProperty) || !ReferenceEquals(_idsMetalName, _metallicProperty))
        {
            _dissolveId = Shader.PropertyToID(_dissolveProperty);
            _metallicId = Shader.PropertyToID(_metallicProperty);
            _idsDissolveName = _dissolveProperty;
            _idsMetalName = _metallicProperty;
        }
    }
}
