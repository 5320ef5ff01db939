using System.Numerics;
using Engine;
using Engine.Rendering;
using FX;
using Pooling;

namespace Hands.Powers;

/// <summary>
/// The bolts of a storm cloud: each strike lays one of its lines as a jagged bolt from the cloud down to the target
/// and flashes an impact there; a bolt thins away over <c>_boltDuration</c>. The lines are reused in turn, so a
/// strike with more targets than lines reuses the oldest.
/// </summary>
public class ThunderCloudLightning : Behaviour, IUpdateCallback
{
    [Serialized] private List<LineRenderer> _bolts = new();
    [Serialized] private float _boltDuration = 0.3f;
    [Serialized] private float _jitter = 0.6f;
    [Serialized] private SceneObject? _impactTemplate;

    private float[] _ages = [];
    private Vector3[] _points = [];
    private int _next;

    /// <summary>How many bolts show now.</summary>
    public int VisibleBolts
    {
        get
        {
            int n = 0;
            foreach (var bolt in _bolts)
            {
                n += bolt.Enabled ? 1 : 0;
            }

            return n;
        }
    }

    public IReadOnlyList<LineRenderer> Bolts => _bolts;

    public void Strike(Vector3 from, Vector3 to)
    {
        if (_impactTemplate is not null)
        {
            PoolingExt.Pool<ParticleFX>(_impactTemplate).SetPosition(to);
        }

        if (_bolts.Count == 0)
        {
            return;
        }

        int index = _next;
        _next = (_next + 1) % _bolts.Count;
        var bolt = _bolts[index];
        int count = bolt.PositionCount;
        if (count < 2)
        {
            return;
        }

        if (_points.Length < count)
        {
            _points = new Vector3[count];
        }

        var along = to - from;
        var dir = along.LengthSquared() > 1e-8f ? Vector3.Normalize(along) : -Vector3.UnitY;
        var side = Vector3.Cross(dir, MathF.Abs(dir.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY);
        side = Vector3.Normalize(side);
        var other = Vector3.Cross(dir, side);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)(count - 1);
            float swing = i == 0 || i == count - 1 ? 0f : _jitter * MathF.Sin(MathF.PI * t);
            _points[i] = from + along * t + side * (Rand.Range(-1f, 1f) * swing) + other * (Rand.Range(-1f, 1f) * swing);
        }

        bolt.SetPositions(_points.AsSpan(0, count));
        bolt.WidthMultiplier = 1f;
        bolt.Enabled = true;
        _ages[index] = 0f;
    }

    /// <summary>Hides every bolt.</summary>
    public void Clear()
    {
        foreach (var bolt in _bolts)
        {
            bolt.Enabled = false;
        }
    }

    public void OnUpdate()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _bolts.Count; i++)
        {
            var bolt = _bolts[i];
            if (!bolt.Enabled)
            {
                continue;
            }

            _ages[i] += dt;
            float left = _boltDuration > 0f ? 1f - _ages[i] / _boltDuration : 0f;
            if (left <= 0f)
            {
                bolt.Enabled = false;
                continue;
            }

            // It flickers as it fades.
            bolt.WidthMultiplier = left * (left < 0.5f ? Rand.Range(0.4f, 1f) : 1f);
        }
    }

    protected override void OnCreated()
    {
        _ages = new float[_bolts.Count];
        Clear();
    }
}
