using System.Numerics;
using Engine;

namespace Utility;

/// <summary>Helpers on scene objects, components, transforms, masks and colours.</summary>
public static class SceneObjectExt
{
    /// <summary>The component exists, is alive, and is active and enabled.</summary>
    public static bool IsActive(this Component? component)
        => component is not null && !component.IsDestroyed && (component is Behaviour b ? b.IsActiveAndEnabled : component.SceneObject.ActiveInHierarchy);

    public static bool IsActive(this SceneObject? sceneObject) => sceneObject is not null && !sceneObject.IsDestroyed && sceneObject.ActiveInHierarchy;

    /// <summary>"Type:: (name) ", the prefix of log lines about a component.</summary>
    public static string ComponentName<T>(this T component) where T : Component => $"{component.GetType().Name}:: ({component.Name}) ";

    public static string ConfigAssetName<T>(this T asset) where T : Engine.Data.DataAsset => $"{asset.GetType().Name}:: ({asset.Name}) ";

    public static void ComponentNotAssigned<T>(this T component) where T : Component
        => Log.Error(component.ComponentName() + "Component not assigned in the inspector", component);

    public static T AddComponent<T>(this Transform transform) where T : Component, new() => transform.SceneObject.AddComponent<T>();

    public static T GetAddComponent<T>(this SceneObject sceneObject) where T : Component, new()
        => sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();

    public static T? GetComponentInParent<T>(this Component component, bool includeInActive) where T : class
        => component.SceneObject.GetComponentInParent<T>(includeInActive);

    public static T RandomEnumValue<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values[Rand.Range(0, values.Length)];
    }

    /// <summary>Local position zero, local rotation identity, local scale one.</summary>
    public static void Clear(this Transform transform)
    {
        transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        transform.LocalScale = Vector3.One;
    }

    public static void Stop(this Routine? routine, Behaviour component)
    {
        if (routine is not null)
        {
            component.StopRoutine(routine);
        }
    }

    public static bool Contains(this LayerMask mask, int layer) => (mask.Value & (1 << layer)) != 0;

    /// <summary>The layer of a one-layer mask: the base-2 logarithm of its value, truncated.</summary>
    public static int MaskToLayer(this LayerMask mask) => mask.Value <= 0 ? 0 : (int)Math.Log2((uint)mask.Value);

    /// <summary>An opaque colour from the first six hexadecimal digits ("FF8800" or "#FF8800").</summary>
    public static Color HexToColor(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length < 6 || !Color.TryParseHex("#" + h[..6], out var c))
        {
            return Color.Black;
        }

        return c;
    }

    /// <summary>Each channel moved towards <paramref name="desired"/> by at most <paramref name="speed"/>.</summary>
    public static Color MoveTowards(this Color current, Color desired, float speed)
        => new(
            GameMath.MoveTowards(current.R, desired.R, speed),
            GameMath.MoveTowards(current.G, desired.G, speed),
            GameMath.MoveTowards(current.B, desired.B, speed),
            GameMath.MoveTowards(current.A, desired.A, speed));

    /// <summary>The rotation with its angle about x clamped to [minX, maxX] degrees.</summary>
    public static Quaternion ClampXAxis(this Quaternion q, float minX, float maxX)
    {
        if (q.W == 0f)
        {
            return q;
        }

        q.X /= q.W;
        q.Y /= q.W;
        q.Z /= q.W;
        q.W = 1f;
        float angleX = 2f * GameMath.Rad2Deg * MathF.Atan(q.X);
        angleX = GameMath.Clamp(angleX, minX, maxX);
        q.X = MathF.Tan(0.5f * GameMath.Deg2Rad * angleX);
        return q;
    }

    public static int ToSortHash(this Vector3 position) => (int)(position.Y * 100f);

    /// <summary>Sets the left inset of a stretched rectangle (its lower offset's x).</summary>
    public static void SetLeft(this Engine.Ui.RectTransform rt, float left) => rt.OffsetMin = new Vector2(left, rt.OffsetMin.Y);

    /// <summary>Sets the right inset of a stretched rectangle (stored negated in its upper offset's x).</summary>
    public static void SetRight(this Engine.Ui.RectTransform rt, float right) => rt.OffsetMax = new Vector2(-right, rt.OffsetMax.Y);

    /// <summary>Sets the top inset of a stretched rectangle (stored negated in its upper offset's y).</summary>
    public static void SetTop(this Engine.Ui.RectTransform rt, float top) => rt.OffsetMax = new Vector2(rt.OffsetMax.X, -top);

    /// <summary>Sets the bottom inset of a stretched rectangle (its lower offset's y).</summary>
    public static void SetBottom(this Engine.Ui.RectTransform rt, float bottom) => rt.OffsetMin = new Vector2(rt.OffsetMin.X, bottom);

    /// <summary>The projection of <paramref name="point"/> on the ray (a direction under 0.00001 long counts as zero).</summary>
    public static Vector2 FindNearestPointOnRay(Vector2 origin, Vector2 direction, Vector2 point)
    {
        if (direction.Length() < 0.00001f)
        {
            return origin;
        }

        var d = Vector2.Normalize(direction);
        return origin + d * Vector2.Dot(point - origin, d);
    }

    public static string GenerateUniqueId(this EngineObject obj) => $"{obj.Name}_{Guid.NewGuid()}";

    public static string GenerateUniqueIdByName(this EngineObject obj) => $"_{obj.InstanceId}{Rand.Range(0, int.MaxValue)}";
}
