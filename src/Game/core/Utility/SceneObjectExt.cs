using System.Collections;
using System.Numerics;
using Engine;
using R3;

namespace Utility;

/// <summary>Lookups of the owner component of a hit.</summary>
public static class ReferencingUtility
{
    /// <summary>The <typeparamref name="T"/> on the object itself, else the nearest one in its parents, else null.</summary>
    public static T? GetPhysRef<T>(SceneObject? sceneObject) where T : class
    {
        for (var t = sceneObject?.Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The <typeparamref name="T"/> on a hit collider's object, else on the nearest parent that has one.</summary>
    public static T? GetPhysRef<T>(Engine.Physics.Collider? collider) where T : class
        => collider is null || collider.IsDestroyed ? null : GetPhysRef<T>(collider.SceneObject);

    /// <summary>The <typeparamref name="T"/> on the component's object or the nearest parent.</summary>
    public static T? GetPhysRef<T>(Component? component) where T : class
        => component is null || component.IsDestroyed ? null : GetPhysRef<T>(component.SceneObject);
}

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

/// <summary>The screen's size and safe area, cached.</summary>
public static class ResolutionDetector
{
    private static IDisposable? s_poll;

    public static int ScreenWidth { get; private set; }

    public static int ScreenHeight { get; private set; }

    public static Rect SafeArea { get; private set; }

    [RunOnLoad(LoadStage.AfterFirstScene)]
    public static void Init() => Refresh();

    /// <summary>Refreshes the values every frame from now on.</summary>
    public static void PollInRuntime()
    {
        s_poll?.Dispose();
        s_poll = R3.Observable.EveryUpdate().Subscribe(_ => Refresh());
    }

    private static void Refresh()
    {
        SafeArea = Engine.Platform.Screen.SafeArea;
        ScreenWidth = Engine.Platform.Screen.Width;
        ScreenHeight = Engine.Platform.Screen.Height;
    }
}

/// <summary>Routines that wait and then call back.</summary>
public static class WaitRoutineUtils
{
    /// <summary>Waits <paramref name="time"/> seconds, then calls <paramref name="doneCallback"/>.</summary>
    public static IEnumerator StartWaiting(float time, Action doneCallback)
    {
        yield return new WaitSeconds(time);
        doneCallback();
    }

    /// <summary>
    /// Counts <paramref name="time"/> down in steps of <paramref name="increment"/> seconds, telling
    /// <paramref name="incrementCallback"/> the elapsed (when <paramref name="countUp"/>) or remaining time after
    /// each, then calls <paramref name="doneCallback"/> (at once when time is not positive).
    /// </summary>
    public static IEnumerator StartWaiting(float time, Action doneCallback, float increment, Action<float> incrementCallback, bool countUp)
    {
        float elapsed = 0f;
        float remaining = time;
        var wait = new WaitSeconds(increment);
        while (remaining > 0f)
        {
            yield return wait;
            elapsed += increment;
            remaining -= increment;
            incrementCallback(countUp ? elapsed : remaining);
        }

        doneCallback();
    }
}

/// <summary>Shared waits for routines.</summary>
public static class Wait
{
    public static readonly WaitSeconds PointOneSecond = new(0.1f);
    public static readonly WaitSeconds QuarterOfSecond = new(0.25f);
    public static readonly WaitSeconds HalfSecond = new(0.5f);
    public static readonly WaitSeconds OneSecond = new(1f);
    public static readonly WaitFixedStep ForFixedUpdate = WaitFixedStep.Instance;
    public static readonly WaitEndOfFrame ForEndOfFrame = WaitEndOfFrame.Instance;
}

/// <summary>Deactivates its object when created.</summary>
public sealed class DisableOnAwake : Behaviour
{
    protected override void OnCreated() => SceneObject.SetActive(false);
}

/// <summary>A logging facade whose calls exist only in debug builds.</summary>
public static class C
{
    [System.Diagnostics.Conditional("DEBUG")]
    public static void Log(string message, object? context = null) => Engine.Log.Info(message, context);

    [System.Diagnostics.Conditional("DEBUG")]
    public static void LogFormat(string format, params object[] args) => Engine.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    [System.Diagnostics.Conditional("DEBUG")]
    public static void LogWarning(string message, object? context = null) => Engine.Log.Warning(message, context);

    [System.Diagnostics.Conditional("DEBUG")]
    public static void LogError(string message, object? context = null) => Engine.Log.Error(message, context);
}
