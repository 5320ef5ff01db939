using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// Particles on a canvas (the shine and sparkle of chests, rewards and previews), drawn in the canvas's order
/// like any graphic and moving with their rect transform. Particles are emitted at <see cref="EmissionRate"/> per
/// second and in a <see cref="Burst"/> when played, from the centre or anywhere in the rectangle
/// (<see cref="EmitFromRect"/>), in a direction (<see cref="Direction"/> degrees, 90 up, within
/// <see cref="Spread"/>) at a speed, and live a while, their size and colour going from start to end over their
/// life. Each is a sprite (a white square without one) tinted by the graphic's colour. Time is unscaled, so
/// they sparkle in paused popups too. Not hit by the pointer unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class UiParticles : Graphic, IUpdateCallback
{
    [Serialized] private Sprite? _sprite;
    [Serialized] private int _maxParticles = 64;
    [Serialized] private float _emissionRate = 10f;
    [Serialized] private int _burst;
    [Serialized] private bool _playOnEnable = true;
    [Serialized] private bool _emitFromRect;
    [Serialized] private Vector2 _lifetime = new(0.6f, 1.2f);
    [Serialized] private Vector2 _speed = new(100f, 200f);
    [Serialized] private float _direction = 90f;
    [Serialized] private float _spread = 360f;
    [Serialized] private Vector2 _gravity;
    [Serialized] private float _startSize = 40f;
    [Serialized] private float _endSize;
    [Serialized] private Color _startColor = Color.White;
    [Serialized] private Color _endColor = new(1f, 1f, 1f, 0f);
    [Serialized] private float _angularSpeed;

    private Particle[] _particles = [];
    private int _count;
    private float _emitDebt;
    private bool _playing;
    private Random _random = new(1);

    public UiParticles() => RaycastTarget = false;

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// <summary>At most this many particles live at once; more are not emitted.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(0, value);
    }

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate
    {
        get => _emissionRate;
        set => _emissionRate = Math.Max(0f, value);
    }

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int Burst
    {
        get => _burst;
        set => _burst = Math.Max(0, value);
    }

    public bool PlayOnEnable
    {
        get => _playOnEnable;
        set => _playOnEnable = value;
    }

    public bool EmitFromRect
    {
        get => _emitFromRect;
        set => _emitFromRect = value;
    }

    /// <summary>The shortest and longest life in seconds.</summary>
    public Vector2 Lifetime
    {
        get => _lifetime;
        set => _lifetime = Vector2.Max(value, new Vector2(0.01f));
    }

    /// <summary>The slowest and fastest start speed in canvas units per second.</summary>
    public Vector2 Speed
    {
        get => _speed;
        set => _speed = value;
    }

    public float Direction
    {
        get => _direction;
        set => _direction = value;
    }

    /// <summary>The angle in degrees around <see cref="Direction"/> that particles fan out over (360: all ways).</summary>
    public float Spread
    {
        get => _spread;
        set => _spread = value;
    }

    /// <summary>Acceleration in canvas units per second squared (negative y falls).</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    public float StartSize
    {
        get => _startSize;
        set => _startSize = value;
    }

    public float EndSize
    {
        get => _endSize;
        set => _endSize = value;
    }

    public Color StartColor
    {
        get => _startColor;
        set => _startColor = value;
    }

    public Color EndColor
    {
        get => _endColor;
        set => _endColor = value;
    }

    /// <summary>How fast each particle turns, in degrees per second (alternating direction per particle).</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = value;
    }

    public bool IsPlaying => _playing;

    /// <summary>The particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>Starts emitting, with the burst.</summary>
    public void Play()
    {
        _playing = true;
        _emitDebt = 0f;
        Emit(_burst);
    }

    /// <summary>Stops emitting; living particles finish their lives.</summary>
    public void Stop() => _playing = false;

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (as many as there is room for).</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        var rect = Transform is RectTransform rt ? rt.Rect : default;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            ref var p = ref _particles[_count++];
            p.Position = _emitFromRect ? new Vector2(rect.X + Next() * rect.Width, rect.Y + Next() * rect.Height) : rect.Center;
            float angle = (_direction + (Next() - 0.5f) * _spread) * GameMath.Deg2Rad;
            float speed = _speed.X + Next() * (_speed.Y - _speed.X);
            p.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            p.Age = 0f;
            p.Life = _lifetime.X + Next() * (_lifetime.Y - _lifetime.X);
            p.Angle = Next() * 360f;
            p.Spin = (i & 1) == 0 ? _angularSpeed : -_angularSpeed;
        }
    }

    /// <summary>Restarts the random sequence (for repeatable effects and tests).</summary>
    public void SetSeed(int seed) => _random = new Random(seed);

    protected override void OnEnabled()
    {
        if (_playOnEnable)
        {
            Play();
        }
    }

    void IUpdateCallback.OnUpdate() => Simulate(Time.UnscaledDeltaTime);

    /// <summary>Moves the particles on by <paramref name="dt"/> seconds and emits what the rate asks for.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += _gravity * dt;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            i++;
        }

        if (_playing && _emissionRate > 0f)
        {
            _emitDebt += _emissionRate * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
    }

    // Particles fly out of their rectangle.
    internal override bool DrawsInsideRect => false;

    internal override void Populate(UiMeshBuilder mesh, Rect rect, Color color)
    {
        var texture = _sprite?.Texture;
        var uv = _sprite?.Uv ?? new Rect(0f, 0f, 1f, 1f);
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            float t = p.Age / p.Life;
            float half = (_startSize + (_endSize - _startSize) * t) * 0.5f;
            if (half <= 0f)
            {
                continue;
            }

            var c = Color.Lerp(_startColor, _endColor, t) * color;
            if (c.A <= 0.001f)
            {
                continue;
            }

            float a = p.Angle * GameMath.Deg2Rad;
            var right = new Vector2(MathF.Cos(a), MathF.Sin(a)) * half;
            var up = new Vector2(-right.Y, right.X);
            mesh.Quad(texture, p.Position - right - up, p.Position - right + up, p.Position + right + up, p.Position + right - up, uv, c);
        }
    }

    private void EnsureCapacity()
    {
        if (_particles.Length != _maxParticles)
        {
            Array.Resize(ref _particles, _maxParticles);
            _count = Math.Min(_count, _maxParticles);
        }
    }

    private float Next() => (float)_random.NextDouble();

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Angle;
        public float Spin;
    }
}
