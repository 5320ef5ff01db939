namespace Engine.Rendering;

/// <summary>Whether a renderer casts a shadow.</summary>
public enum ShadowCastingMode
{
    Off,
    On,
}

/// <summary>
/// The base of everything that draws a surface: material slots (slot 0 is the shared material), shadow
/// casting, and a per-renderer <see cref="MaterialPropertyBlock"/>. Renderers hold data only; the window
/// backend draws the enabled ones each frame.
/// </summary>
public abstract class Renderer : Behaviour
{
    [Serialized] private Material?[] _materials = [];
    [Serialized] private ShadowCastingMode _shadowCasting = ShadowCastingMode.On;
    private readonly MaterialPropertyBlock _block = new();
    private bool[]? _ownedInstances;

    /// <summary>The material of slot 0, shared with every renderer that uses it.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
            {
                _materials = new Material?[1];
            }

            _materials[0] = value;
            MarkOwned(0, false);
        }
    }

    /// <summary>A copy of the material slots; assigning replaces them all.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = value is null ? [] : (Material?[])value.Clone();
            _ownedInstances = null;
        }
    }

    /// <summary>How many material slots the renderer has.</summary>
    public int MaterialCount => _materials.Length;

    /// <summary>
    /// This renderer's own copy of slot 0: made from the shared material the first time it is asked for, so
    /// changes to it touch no other renderer.
    /// </summary>
    public Material Material
    {
        get => InstanceAt(0);
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every slot (made on first use, like <see cref="Material"/>).</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[Math.Max(1, _materials.Length)];
            for (int i = 0; i < result.Length; i++)
            {
                result[i] = InstanceAt(i);
            }

            return result;
        }

        set => SharedMaterials = value;
    }

    public ShadowCastingMode ShadowCastingMode
    {
        get => _shadowCasting;
        set => _shadowCasting = value;
    }

    /// <summary>Whether a property block is in effect.</summary>
    public bool HasPropertyBlock => !_block.IsEmpty;

    internal MaterialPropertyBlock Block => _block;

    internal Material? MaterialAt(int slot) => slot < _materials.Length ? _materials[slot] : null;

    /// <summary>
    /// Takes a copy of the block's properties, replacing those set before; null or an empty block clears them.
    /// A destroyed renderer ignores it.
    /// </summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (block is null)
        {
            _block.Clear();
        }
        else
        {
            _block.CopyFrom(block);
        }
    }

    /// <summary>Fills <paramref name="destination"/> with the properties in effect (empty when none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        destination.CopyFrom(_block);
    }

    protected override void OnEnabled() => ComponentSet<Renderer>.Current.Add(this);

    protected override void OnDisabled() => ComponentSet<Renderer>.Current.Remove(this);

    private Material InstanceAt(int slot)
    {
        if (slot >= _materials.Length)
        {
            Array.Resize(ref _materials, slot + 1);
        }

        if (_ownedInstances is null || _ownedInstances.Length < _materials.Length)
        {
            Array.Resize(ref _ownedInstances, _materials.Length);
        }

        if (!_ownedInstances[slot] || _materials[slot] is null)
        {
            var source = _materials[slot];
            _materials[slot] = source is null ? new Material { Name = "Default (Instance)" } : new Material(source);
            _ownedInstances[slot] = true;
        }

        return _materials[slot]!;
    }

    private void MarkOwned(int slot, bool owned)
    {
        if (_ownedInstances is not null && slot < _ownedInstances.Length)
        {
            _ownedInstances[slot] = owned;
        }
    }
}
