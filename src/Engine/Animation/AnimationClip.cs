using Engine.Data;

namespace Engine.Animation;

/// <summary>
/// One animated value of a clip: the object at <see cref="Path"/> below the animator (empty for the animator's own
/// object), the property, and its curve over the clip's seconds.
/// Transform properties: "position.x|y|z" (local position), "rotation.x|y|z" (local Euler angles in degrees),
/// "scale.x|y|z" (local scale); "active" switches the object (on above 0.5). With <see cref="Component"/> set, the
/// property is a public float or bool property of that component ("Enabled", "Intensity"), or one channel of a
/// colour or vector property ("Color.a", "Offset.y").
/// </summary>
[DataRecord]
public sealed class ClipCurve
{
    [Serialized] private string _path = string.Empty;
    [Serialized] private string _component = string.Empty;
    [Serialized] private string _property = string.Empty;
    [Serialized] private AnimationCurve _curve = new();

    public ClipCurve()
    {
    }

    public ClipCurve(string path, string property, AnimationCurve curve, string component = "")
    {
        _path = path;
        _property = property;
        _curve = curve;
        _component = component;
    }

    public string Path => _path ?? string.Empty;

    /// <summary>The component type's name, or empty for the transform and the object.</summary>
    public string Component => _component ?? string.Empty;

    public string Property => _property ?? string.Empty;

    public AnimationCurve Curve => _curve;
}

/// <summary>A call made at a time of a clip: the method named <see cref="Function"/> of the components on the animator's object.</summary>
[DataRecord]
public sealed class ClipEvent
{
    [Serialized] private float _time;
    [Serialized] private string _function = string.Empty;
    [Serialized] private string _stringParameter = string.Empty;
    [Serialized] private float _floatParameter;
    [Serialized] private int _intParameter;

    public ClipEvent()
    {
    }

    public ClipEvent(float time, string function)
    {
        _time = time;
        _function = function;
    }

    public float Time => _time;

    public string Function => _function ?? string.Empty;

    /// <summary>Passed to a receiver that takes one string.</summary>
    public string StringParameter
    {
        get => _stringParameter ?? string.Empty;
        init => _stringParameter = value;
    }

    /// <summary>Passed to a receiver that takes one float.</summary>
    public float FloatParameter
    {
        get => _floatParameter;
        init => _floatParameter = value;
    }

    /// <summary>Passed to a receiver that takes one int.</summary>
    public int IntParameter
    {
        get => _intParameter;
        init => _intParameter = value;
    }
}

/// <summary>
/// Keyframed motion of a hierarchy ("$type": "AnimationClip" in an *.asset.json): curves on child transforms and
/// component values, and events at clip times. A looping clip repeats; one that does not holds its last pose.
/// </summary>
public sealed class AnimationClip : DataAsset
{
    private static readonly string[] s_transformProperties =
    {
        "position.x", "position.y", "position.z", "rotation.x", "rotation.y", "rotation.z", "scale.x", "scale.y", "scale.z", "active",
    };

    [Serialized] private float _length;
    [Serialized] private bool _loop;
    [Serialized] private List<ClipCurve> _curves = new();
    [Serialized] private List<ClipEvent> _events = new();
    private ClipEvent[]? _sortedEvents;

    /// <summary>Seconds; when the data gives none, the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (_length > 0f)
            {
                return _length;
            }

            float last = 0f;
            foreach (var c in _curves)
            {
                if (c.Curve.Length > 0)
                {
                    last = MathF.Max(last, c.Curve[c.Curve.Length - 1].Time);
                }
            }

            foreach (var e in _events)
            {
                last = MathF.Max(last, e.Time);
            }

            return last;
        }
        set => _length = value;
    }

    public bool IsLooping
    {
        get => _loop;
        set => _loop = value;
    }

    public IReadOnlyList<ClipCurve> Curves => _curves;

    public IReadOnlyList<ClipEvent> Events => _events;

    /// <summary>Makes a clip in code (tests, generated motion).</summary>
    public static AnimationClip Create(string name, float length, bool loop, IEnumerable<ClipCurve>? curves = null, IEnumerable<ClipEvent>? events = null)
    {
        var clip = new AnimationClip { Name = name, _length = length, _loop = loop };
        if (curves is not null)
        {
            clip._curves.AddRange(curves);
        }

        if (events is not null)
        {
            clip._events.AddRange(events);
        }

        return clip;
    }

    public void AddEvent(ClipEvent clipEvent)
    {
        _events.Add(clipEvent);
        _sortedEvents = null;
    }

    /// <summary>The events in time order.</summary>
    internal ClipEvent[] SortedEvents
    {
        get
        {
            if (_sortedEvents is null || _sortedEvents.Length != _events.Count)
            {
                var sorted = _events.ToArray();
                Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
                _sortedEvents = sorted;
            }

            return _sortedEvents;
        }
    }

    internal static bool IsTransformProperty(string property) => Array.IndexOf(s_transformProperties, property) >= 0;

    protected internal override void Validate(List<string> errors)
    {
        if (_length < 0f)
        {
            errors.Add($"_length {_length} is negative");
        }

        for (int i = 0; i < _curves.Count; i++)
        {
            var c = _curves[i];
            if (c is null)
            {
                errors.Add($"_curves[{i}] is empty");
                continue;
            }

            if (c.Component.Length == 0 && !IsTransformProperty(c.Property))
            {
                errors.Add($"_curves[{i}]: '{c.Property}' is not a transform property (position.x, rotation.y, scale.z, active...)");
            }
            else if (c.Component.Length > 0 && !TypeRegistry.TryResolve(c.Component, out _, out var problem))
            {
                errors.Add($"_curves[{i}]: {problem}");
            }
        }

        for (int i = 0; i < _events.Count; i++)
        {
            if (_events[i] is null || _events[i].Function.Length == 0)
            {
                errors.Add($"_events[{i}] names no function");
            }
        }
    }
}
