/*
 * Connects animation clips to live objects: curves are resolved to numbered slots once, and values
 * then move through arrays of the same layout. PoseBinding.Build binds each distinct clip, derives
 * per-layer masks from the bound curves, and the constructor allocates the poses and captures the
 * rest values. After that, Sample fills a pose from a clip, Blend mixes one pose into another
 * under a mask, and Apply writes Final to the hierarchy, so Final must be filled before Apply is
 * called. Transform channels and component properties use separate slot numberings, the latter
 * reached through PropSlot delegates.
 */
using System.Numerics;
using System.Reflection;
using Engine.Data;

namespace Engine.Animation;

/// <summary>Values of every animated channel of one animator: a sampled clip, a layer's blend or the final pose.</summary>
internal sealed class Pose
{
    /// <summary>
    /// The arrays are parallel: index i is the same transform in the first five, and Props has its
    /// own numbering. A new pose is all zeros, including its quaternions, so it has to be filled
    /// before it is blended or applied.
    /// </summary>
    public Pose(int transforms, int props)
    {
        Position = new Vector3[transforms];
        Euler = new Vector3[transforms];
        Rotation = new Quaternion[transforms];
        Scale = new Vector3[transforms];
        Active = new float[transforms];
        Props = new float[props];
    }

    public Vector3[] Position { get; }

    /// <summary>
    /// Curves write single Euler angles here, and Sample converts them to Rotation. Blend changes
    /// Rotation only, so after a blend these angles no longer describe the pose.
    /// </summary>
    public Vector3[] Euler { get; }

    public Quaternion[] Rotation { get; }

    public Vector3[] Scale { get; }

    /// <summary>
    /// 1 for active and 0 for inactive, though a curve can give values between; Apply treats
    /// anything above 0.5 as active.
    /// </summary>
    public float[] Active { get; }

    public float[] Props { get; }

    /// <summary>
    /// Copies elements into the existing arrays, so no memory is allocated. Both poses must come
    /// from the same binding, because the lengths used are those of the destination.
    /// </summary>
    public void CopyFrom(Pose other)
    {
        Array.Copy(other.Position, Position, Position.Length);
        Array.Copy(other.Euler, Euler, Euler.Length);
        Array.Copy(other.Rotation, Rotation, Rotation.Length);
        Array.Copy(other.Scale, Scale, Scale.Length);
        Array.Copy(other.Active, Active, Active.Length);
        Array.Copy(other.Props, Props, Props.Length);
    }
}

/// <summary>What each driven channel held before an animator first drove it.</summary>
internal sealed class RestPoseCache
{
    /// <summary>
    /// Keyed by object identity. An entry is written the first time a transform is captured and
    /// then reused, so clearing this would make the next binding take the currently animated values
    /// as rest.
    /// </summary>
    public Dictionary<Transform, (Vector3 Position, Vector3 Euler, Vector3 Scale, bool Active)> Transforms { get; } = new(ReferenceEqualityComparer.Instance);

    public Dictionary<(Transform, string, string), float> Props { get; } = new();
}

/// <summary>A curve of a clip tied to one channel of the animator's hierarchy.</summary>
internal readonly record struct BoundCurve(int Slot, int Channel, AnimationCurve Curve);

/// <summary>A clip's curves tied to the animator's hierarchy.</summary>
internal sealed class ClipBinding(AnimationClip clip, BoundCurve[] curves)
{
    public AnimationClip Clip { get; } = clip;

    public BoundCurve[] Curves { get; } = curves;
}

/// <summary>
/// The channels an animator drives (transform components and component values found by path), the clips of its
/// states tied to them, which channels each layer animates, and the pose buffers. Made when the animator binds to a
/// controller; the frame then only indexes arrays.
/// </summary>
internal sealed class PoseBinding
{
    // Transform channel numbers; a layer's mask has bit (1 << channel) for each it animates.
    public const int PositionX = 0;
    /// <summary>
    /// Channels run in threes: 0 to 2 position, 3 to 5 rotation, 6 to 8 scale, then 9 for active.
    /// Sample, TransformChannel and the bit masks all depend on x, y and z being consecutive.
    /// </summary>
    public const int RotationX = 3;
    public const int ScaleX = 6;
    public const int ActiveChannel = 9;
    public const int PositionBits = 0b111;
    /// <summary>
    /// Covers bits 3 to 5, value 56; ScaleBits covers bits 6 to 8, value 448.
    /// </summary>
    public const int RotationBits = 0b111 << RotationX;
    public const int ScaleBits = 0b111 << ScaleX;
    public const int ActiveBit = 1 << ActiveChannel;
    /// <summary>
    /// Marks a curve whose slot indexes Props rather than Transforms. Being negative it has no bit
    /// in a transform mask, so it must be tested for before shifting by the channel.
    /// </summary>
    public const int PropChannel = -1;

    private PoseBinding(List<Transform> transforms, List<PropSlot> props, ClipBinding?[][] stateClips, int[][] layerTransformMasks, bool[][] layerPropMasks, RestPoseCache cache)
    {
        Transforms = transforms.ToArray();
        Props = props.ToArray();
        StateClips = stateClips;
        LayerTransformMasks = layerTransformMasks;
        LayerPropMasks = layerPropMasks;
        UnionTransformMask = new int[Transforms.Length];
        UnionPropMask = new bool[Props.Length];
        // The union over layers decides what Apply writes. Each layer's mask spans all slots, so
        // the same index fits both arrays.
        foreach (var m in layerTransformMasks)
        {
            for (int i = 0; i < m.Length; i++)
            {
                UnionTransformMask[i] |= m[i];
            }
        }

        foreach (var m in layerPropMasks)
        {
            for (int i = 0; i < m.Length; i++)
            {
                UnionPropMask[i] |= m[i];
            }
        }

        Rest = new Pose(Transforms.Length, Props.Length);
        SampleA = new Pose(Transforms.Length, Props.Length);
        SampleB = new Pose(Transforms.Length, Props.Length);
        Final = new Pose(Transforms.Length, Props.Length);
        // Runs last because it reads Transforms and Props and writes into Rest, which must exist
        // by then.
        CaptureRest(cache);
    }

    public Transform[] Transforms { get; }

    public PropSlot[] Props { get; }

    /// <summary>[layer][state]: the clip each state plays (after overrides), tied to the hierarchy.</summary>
    public ClipBinding?[][] StateClips { get; }

    public int[][] LayerTransformMasks { get; }

    public bool[][] LayerPropMasks { get; }

    public int[] UnionTransformMask { get; }

    public bool[] UnionPropMask { get; }

    public Pose Rest { get; }

    public Pose SampleA { get; }

    public Pose SampleB { get; }

    public Pose Final { get; }

    public static PoseBinding Build(Animator animator, RuntimeAnimatorController controller, CompiledController compiled, RestPoseCache cache)
    {
        var transforms = new List<Transform>();
        var props = new List<PropSlot>();
        var propKeys = new Dictionary<(Transform, string, string), int>();
        // Clips are compared by reference, so states and layers that play the same clip share one
        // binding and its paths are searched once.
        var clips = new Dictionary<AnimationClip, ClipBinding>(ReferenceEqualityComparer.Instance);
        var warned = new HashSet<string>(StringComparer.Ordinal);
        var stateClips = new ClipBinding?[compiled.Layers.Length][];
        var transformMasks = new int[compiled.Layers.Length][];
        var propMasks = new bool[compiled.Layers.Length][];
        var root = animator.Transform;

        for (int li = 0; li < compiled.Layers.Length; li++)
        {
            var states = compiled.Layers[li].States;
            stateClips[li] = new ClipBinding?[states.Length];
            for (int si = 0; si < states.Length; si++)
            {
                // Overrides are applied here, at bind time. A swap made later in an override
                // controller has no effect on this binding.
                var clip = controller.ResolveClip(states[si].Clip);
                if (clip is null)
                {
                    // The entry stays null, which Sample turns into the rest pose and the mask
                    // pass skips.
                    continue;
                }

                if (!clips.TryGetValue(clip, out var binding))
                {
                    binding = BindClip(animator, root, clip, transforms, props, propKeys, warned);
                    clips[clip] = binding;
                }

                stateClips[li][si] = binding;
            }
        }

        // Masks need a second pass: binding a clip in a later layer can still add slots, and every
        // mask has to be as long as the finished lists.
        for (int li = 0; li < compiled.Layers.Length; li++)
        {
            transformMasks[li] = new int[transforms.Count];
            propMasks[li] = new bool[props.Count];
            foreach (var binding in stateClips[li])
            {
                if (binding is null)
                {
                    continue;
                }

                foreach (var c in binding.Curves)
                {
                    if (c.Channel == PropChannel)
                    {
                        propMasks[li][c.Slot] = true;
                    }
                    else
                    {
                        // Bits accumulate over all states of the layer. Curves on position.y and
                        // rotation.x of one transform give (1 << 1) | (1 << 3), which is 10.
                        transformMasks[li][c.Slot] |= 1 << c.Channel;
                    }
                }
            }
        }

        return new PoseBinding(transforms, props, stateClips, transformMasks, propMasks, cache);
    }

    /// <summary>
    /// The pose of channels a clip leaves alone: the hierarchy's values when the animator first drove them (kept
    /// across rebinding and controller changes, so a re-enabled animator does not take its last pose as the rest).
    /// </summary>
    private void CaptureRest(RestPoseCache cache)
    {
        for (int i = 0; i < Transforms.Length; i++)
        {
            var t = Transforms[i];
            // The hierarchy is read only for a transform not yet in the cache; otherwise the
            // stored values win over whatever the object holds now.
            if (!cache.Transforms.TryGetValue(t, out var rest))
            {
                rest = (t.LocalPosition, t.LocalEulerAngles, t.LocalScale, t.SceneObject.ActiveSelf);
                cache.Transforms[t] = rest;
            }

            Rest.Position[i] = rest.Position;
            Rest.Euler[i] = rest.Euler;
            // Derived from the angles in the same way as in Sample, so a transform without
            // rotation curves gets the same quaternion by either route.
            Rest.Rotation[i] = Quat.Euler(rest.Euler);
            Rest.Scale[i] = rest.Scale;
            Rest.Active[i] = rest.Active ? 1f : 0f;
        }

        for (int i = 0; i < Props.Length; i++)
        {
            // The key, not the slot number, identifies a property in the cache, since slots may be
            // numbered differently in another binding.
            var key = Props[i].Key;
            if (!cache.Props.TryGetValue(key, out float value))
            {
                value = Props[i].Get();
                cache.Props[key] = value;
            }

            Rest.Props[i] = value;
        }
    }

    /// <summary>The clip's values at <paramref name="clipTime"/> seconds, rest values elsewhere.</summary>
    public void Sample(ClipBinding? binding, float clipTime, Pose into)
    {
        // Starting from the rest values means a clip with only a position.y curve keeps the rest x
        // and z, and nothing is left over from the pose's previous use. Do not pass Rest itself as
        // the target, as the curves would overwrite it.
        into.CopyFrom(Rest);
        if (binding is null)
        {
            return;
        }

        foreach (var c in binding.Curves)
        {
            float v = c.Curve.Evaluate(clipTime);
            int slot = c.Slot;
            switch (c.Channel)
            {
                case PropChannel:
                    into.Props[slot] = v;
                    break;
                case PositionX:
                    into.Position[slot].X = v;
                    break;
                case PositionX + 1:
                    into.Position[slot].Y = v;
                    break;
                case PositionX + 2:
                    into.Position[slot].Z = v;
                    break;
                case RotationX:
                    into.Euler[slot].X = v;
                    break;
                case RotationX + 1:
                    into.Euler[slot].Y = v;
                    break;
                case RotationX + 2:
                    into.Euler[slot].Z = v;
                    break;
                case ScaleX:
                    into.Scale[slot].X = v;
                    break;
                case ScaleX + 1:
                    into.Scale[slot].Y = v;
                    break;
                case ScaleX + 2:
                    into.Scale[slot].Z = v;
                    break;
                case ActiveChannel:
                    into.Active[slot] = v;
                    break;
            }
        }

        // Rotations are built after all curves have run, because a quaternion needs all three
        // angles: rest angles (10, 0, 0) with a rotation.y curve at 90 must convert as (10, 90,
        // 0). The union mask also covers transforms this clip does not rotate, which simply get
        // their rest rotation again.
        var union = UnionTransformMask;
        for (int i = 0; i < union.Length; i++)
        {
            if ((union[i] & RotationBits) != 0)
            {
                into.Rotation[i] = Quat.Euler(into.Euler[i]);
            }
        }
    }

    /// <summary><paramref name="a"/> becomes the blend from itself towards <paramref name="b"/> by <paramref name="w"/> on the channels of <paramref name="transformMask"/> (all when null).</summary>
    public static void Blend(Pose a, Pose b, float w, int[] transformMask, bool[]? propMask)
    {
        // The result replaces a, while b is only read. transformMask is required, since its length
        // drives the loop; only propMask may be null, meaning every property.
        for (int i = 0; i < transformMask.Length; i++)
        {
            int m = transformMask[i];
            if (m == 0)
            {
                continue;
            }

            if ((m & PositionBits) == PositionBits)
            {
                a.Position[i] = Vector3.Lerp(a.Position[i], b.Position[i], w);
            }
            else if ((m & PositionBits) != 0)
            {
                // Only the animated axes move here; the others keep the value in a, so a layer
                // that animates just y leaves x and z from the layers below.
                a.Position[i] = LerpMasked(a.Position[i], b.Position[i], w, m >> PositionX);
            }

            if ((m & RotationBits) != 0)
            {
                // A quaternion cannot be blended one Euler axis at a time, so any rotation bit
                // blends the whole rotation. A layer that animates only rotation.y therefore also
                // pulls x and z towards the values in b.
                a.Rotation[i] = Quaternion.Slerp(a.Rotation[i], b.Rotation[i], w);
            }

            if ((m & ScaleBits) != 0)
            {
                a.Scale[i] = LerpMasked(a.Scale[i], b.Scale[i], w, m >> ScaleX);
            }

            // An on/off state has no midpoint, so it switches halfway: with a at 1 and b at 0, a
            // weight of 0.4 leaves 1 and a weight of 0.5 gives 0.
            if ((m & ActiveBit) != 0 && w >= 0.5f)
            {
                a.Active[i] = b.Active[i];
            }
        }

        for (int i = 0; i < a.Props.Length; i++)
        {
            if (propMask is null || propMask[i])
            {
                // Moves a by the fraction w of the difference: from 2 towards 10 at 0.25 gives 4.
                // Bool properties are blended as numbers too and become true or false only in
                // their setter.
                a.Props[i] += (b.Props[i] - a.Props[i]) * w;
            }
        }
    }

    /// <summary>Writes the final pose to the hierarchy: only the channels some layer animates.</summary>
    public void Apply()
    {
        var pose = Final;
        for (int i = 0; i < Transforms.Length; i++)
        {
            int m = UnionTransformMask[i];
            var t = Transforms[i];
            // A transform can be destroyed while the binding still holds it, so each one is
            // checked on every call.
            if (m == 0 || t.IsDestroyed)
            {
                continue;
            }

            // Assigned only when the value differs. The whole vector is written even if a single
            // axis is animated, so the other axes take what Final holds for them and changes made
            // to them elsewhere are overwritten.
            if ((m & PositionBits) != 0 && t.LocalPosition != pose.Position[i])
            {
                t.LocalPosition = pose.Position[i];
            }

            if ((m & RotationBits) != 0 && t.LocalRotation != pose.Rotation[i])
            {
                t.LocalRotation = pose.Rotation[i];
            }

            if ((m & ScaleBits) != 0 && t.LocalScale != pose.Scale[i])
            {
                t.LocalScale = pose.Scale[i];
            }

            if ((m & ActiveBit) != 0)
            {
                // Exactly 0.5 counts as inactive. SetActive is called only when the state really
                // changes.
                bool active = pose.Active[i] > 0.5f;
                if (t.SceneObject.ActiveSelf != active)
                {
                    t.SceneObject.SetActive(active);
                }
            }
        }

        for (int i = 0; i < Props.Length; i++)
        {
            if (UnionPropMask[i])
            {
                // No comparison is made here; the bool setter made in PropSlot.TryMake does its
                // own.
                Props[i].Set(pose.Props[i]);
            }
        }
    }

    /// <summary>
    /// Expects the x, y and z bits in the lowest three places, hence the shift by the caller:
    /// scale.y is bit 7, and 128 &gt;&gt; 6 is 2, so only Y changes. Higher bits that survive the
    /// shift are ignored. Vector3 is a value type, so the caller's vector is untouched until it
    /// stores the result.
    /// </summary>
    private static Vector3 LerpMasked(Vector3 a, Vector3 b, float w, int bits)
    {
        if ((bits & 1) != 0)
        {
            a.X += (b.X - a.X) * w;
        }

        if ((bits & 2) != 0)
        {
            a.Y += (b.Y - a.Y) * w;
        }

        if ((bits & 4) != 0)
        {
            a.Z += (b.Z - a.Z) * w;
        }

        return a;
    }

    /// <summary>
    /// Turns the curves of one clip into slot and channel numbers, appending new targets to the
    /// lists shared by all clips of the Build call. A curve that cannot be resolved is dropped with
    /// a warning and the rest of the clip still plays.
    /// </summary>
    private static ClipBinding BindClip(
        Animator animator,
        Transform root,
        AnimationClip clip,
        List<Transform> transforms,
        List<PropSlot> props,
        Dictionary<(Transform, string, string), int> propKeys,
        HashSet<string> warned)
    {
        var curves = new List<BoundCurve>(clip.Curves.Count);
        foreach (var c in clip.Curves)
        {
            // An empty path means the animator's own object.
            var target = c.Path.Length == 0 ? root : root.Find(c.Path);
            if (target is null)
            {
                Warn(animator, clip, warned, $"no object at path '{c.Path}'");
                continue;
            }

            if (c.Component.Length == 0)
            {
                int channel = TransformChannel(c.Property);
                if (channel < 0)
                {
                    Warn(animator, clip, warned, $"'{c.Property}' is not a transform property");
                    continue;
                }

                // Several curves usually drive one transform, so an existing slot is reused; a
                // second slot would split its channels and Apply would write the transform twice.
                int slot = transforms.IndexOf(target);
                if (slot < 0)
                {
                    slot = transforms.Count;
                    transforms.Add(target);
                }

                curves.Add(new BoundCurve(slot, channel, c.Curve));
                continue;
            }

            var key = (target, c.Component, c.Property);
            // A property already bound by another curve or clip reuses its slot. Failures are not
            // remembered, so a later curve with the same key tries again.
            if (!propKeys.TryGetValue(key, out int propSlot))
            {
                var prop = PropSlot.TryMake(target, c.Component, c.Property, out var problem);
                if (prop is not null)
                {
                    // The key must be set before the slot joins props, because CaptureRest uses it
                    // to look up the rest value.
                    prop.Key = key;
                }

                if (prop is null)
                {
                    Warn(animator, clip, warned, $"'{c.Component}.{c.Property}' at '{c.Path}': {problem}");
                    continue;
                }

                propSlot = props.Count;
                props.Add(prop);
                propKeys[key] = propSlot;
            }

            curves.Add(new BoundCurve(propSlot, PropChannel, c.Curve));
        }

        return new ClipBinding(clip, curves.ToArray());
    }

    private static void Warn(Animator animator, AnimationClip clip, HashSet<string> warned, string problem)
    {
        // The set lives for one Build call, so a clip reports the same problem once per binding,
        // however many of its curves share it.
        if (warned.Add(clip.Name + problem))
        {
            Log.Warning($"[Animator] '{animator.Name}', clip '{clip.Name}': {problem}; that curve is not played.", animator);
        }
    }

    /// <summary>
    /// Names must match exactly, including case. The -1 for an unknown name equals PropChannel, but
    /// BindClip rejects negative results before making a BoundCurve, so the two do not mix.
    /// </summary>
    private static int TransformChannel(string property) => property switch
    {
        "position.x" => PositionX,
        "position.y" => PositionX + 1,
        "position.z" => PositionX + 2,
        "rotation.x" => RotationX,
        "rotation.y" => RotationX + 1,
        "rotation.z" => RotationX + 2,
        "scale.x" => ScaleX,
        "scale.y" => ScaleX + 1,
        "scale.z" => ScaleX + 2,
        "active" => ActiveChannel,
        _ => -1,
    };
}

/// <summary>A float, bool, or one channel of a colour or vector, on a component, read and written through delegates made once.</summary>
internal sealed class PropSlot
{
    /// <summary>
    /// Both delegates are tied to one component instance, so reflection is needed only in TryMake
    /// and not on each read or write.
    /// </summary>
    private readonly Func<float> _get;
    private readonly Action<float> _set;

    private PropSlot(Func<float> get, Action<float> set)
    {
        _get = get;
        _set = set;
    }

    /// <summary>The object, component type name and property it was made for.</summary>
    public (Transform, string, string) Key { get; set; }

    public float Get() => _get();

    public void Set(float value) => _set(value);

    /// <summary>
    /// Returns null with the reason in problem when the property cannot be animated, and otherwise
    /// a slot with problem empty. Key is left for the caller to set.
    /// </summary>
    public static PropSlot? TryMake(Transform target, string componentName, string property, out string problem)
    {
        if (!TypeRegistry.TryResolve(componentName, out var type, out problem))
        {
            return null;
        }

        var component = target.SceneObject.GetComponent(type!);
        if (component is null)
        {
            problem = $"the object has no {type!.Name}";
            return null;
        }

        string name = property;
        string channel = string.Empty;
        // Splits at the first dot: 'Tint.a' gives property 'Tint' and channel 'a', while a name
        // without a dot leaves the channel empty. Float and bool properties require an empty
        // channel.
        int dot = property.IndexOf('.');
        if (dot >= 0)
        {
            name = property[..dot];
            channel = property[(dot + 1)..];
        }

        // Only public instance properties are looked up, so a plain field is not found.
        var info = type!.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        if (info is null || !info.CanRead || !info.CanWrite)
        {
            problem = $"{type.Name} has no public read-write property '{name}'";
            return null;
        }

        var pt = info.PropertyType;
        problem = string.Empty;
        if (pt == typeof(float) && channel.Length == 0)
        {
            var get = info.GetGetMethod()!.CreateDelegate<Func<float>>(component);
            var set = info.GetSetMethod()!.CreateDelegate<Action<float>>(component);
            return new PropSlot(get, set);
        }

        if (pt == typeof(bool) && channel.Length == 0)
        {
            var get = info.GetGetMethod()!.CreateDelegate<Func<bool>>(component);
            var set = info.GetSetMethod()!.CreateDelegate<Action<bool>>(component);
            return new PropSlot(() => get() ? 1f : 0f, v =>
            {
                // Uses the same threshold as Active and calls the setter only on a change, so a
                // held value does not set the property again on every Apply.
                bool b = v > 0.5f;
                if (get() != b)
                {
                    set(b);
                }
            });
        }

        if (pt == typeof(Color))
        {
            var get = info.GetGetMethod()!.CreateDelegate<Func<Color>>(component);
            var set = info.GetSetMethod()!.CreateDelegate<Action<Color>>(component);
            // Each setter reads the current colour and writes it back with one channel replaced.
            // Curves on 'r' and 'g' of one property can therefore run in turn without undoing each
            // other.
            return channel switch
            {
                "r" => new PropSlot(() => get().R, v => set(get() with { R = v })),
                "g" => new PropSlot(() => get().G, v => set(get() with { G = v })),
                "b" => new PropSlot(() => get().B, v => set(get() with { B = v })),
                "a" => new PropSlot(() => get().A, v => set(get() with { A = v })),
                _ => Fail(out problem, $"a colour property needs a channel: '{name}.r', '.g', '.b' or '.a'"),
            };
        }

        if (pt == typeof(Vector3) || pt == typeof(Vector2))
        {
            bool three = pt == typeof(Vector3);
            // 'z' is accepted only for a Vector3; on a Vector2 it falls through to -1, as do an
            // empty or unknown channel.
            int axis = channel switch { "x" => 0, "y" => 1, "z" when three => 2, _ => -1 };
            if (axis < 0)
            {
                return Fail(out problem, $"a vector property needs a channel: '{name}.x', '.y'" + (three ? " or '.z'" : string.Empty));
            }

            if (three)
            {
                var get = info.GetGetMethod()!.CreateDelegate<Func<Vector3>>(component);
                var set = info.GetSetMethod()!.CreateDelegate<Action<Vector3>>(component);
                return new PropSlot(() => get()[axis], v =>
                {
                    // The getter returns a copy of the vector, so the changed axis reaches the
                    // component only when the whole vector is set again.
                    var x = get();
                    x[axis] = v;
                    set(x);
                });
            }
            else
            {
                var get = info.GetGetMethod()!.CreateDelegate<Func<Vector2>>(component);
                var set = info.GetSetMethod()!.CreateDelegate<Action<Vector2>>(component);
                return new PropSlot(() => get()[axis], v =>
                {
                    var x = get();
                    x[axis] = v;
                    set(x);
                });
            }
        }

        return Fail(out problem, $"{type.Name}.{name} is a {pt.Name}; clips animate float, bool, colour and vector properties");
    }

    /// <summary>
    /// Sets the message and returns null in one expression, which lets a switch arm or a return
    /// statement report a failure.
    /// </summary>
    private static PropSlot? Fail(out string problem, string message)
    {
        problem = message;
        return null;
    }
}
