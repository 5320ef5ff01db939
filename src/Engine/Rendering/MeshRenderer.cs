namespace Engine.Rendering;

/// <summary>The built-in meshes, each about one metre across and centred on its object.</summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}

/// <summary>Draws a primitive mesh in one colour at its object's pose.</summary>
public class MeshRenderer : Behaviour
{
    [Serialized] private PrimitiveShape _shape = PrimitiveShape.Cube;
    [Serialized] private Color _color = Color.White;

    public PrimitiveShape Shape
    {
        get => _shape;
        set => _shape = value;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Every enabled mesh renderer, in the order they were enabled.</summary>
    public static IReadOnlyList<MeshRenderer> AllEnabled => ComponentSet<MeshRenderer>.Current.Items;

    protected override void OnEnabled() => ComponentSet<MeshRenderer>.Current.Add(this);

    protected override void OnDisabled() => ComponentSet<MeshRenderer>.Current.Remove(this);
}

/// <summary>Turns its object about an axis at a steady rate; for showing that the loop runs.</summary>
public sealed class Spinner : Behaviour, IUpdateCallback
{
    [Serialized] private System.Numerics.Vector3 _degreesPerSecond = new(0f, 45f, 0f);

    public void OnUpdate() => Transform.Rotate(_degreesPerSecond * Time.DeltaTime);
}
