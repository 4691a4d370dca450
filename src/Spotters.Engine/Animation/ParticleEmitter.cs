using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;

namespace Spotters.Engine.Animation;

/// <summary>
/// A small particle system drawn as its own entry of the draw sort (its canvas's layer, <see cref="sortingOrder"/>).
/// It emits bursts (<see cref="burstCount"/> on <see cref="Play"/>), a steady rate, and a trail by distance moved.
/// Particles live in world space, so a trail stays behind a moving emitter. Sizes and speeds are design units.
/// Storage is fixed at <see cref="maxParticles"/>.
/// </summary>
public sealed class ParticleEmitter : UIBehaviour
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private int _sortingOrder;
    private Vector3 _lastPosition;
    private float _rateCarry;
    private float _distanceCarry;

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value)
                return;
            _sortingOrder = value;
            StructureChanged();
        }
    }

    public Sprite? sprite { get; set; }

    public Material? material { get; set; }

    public int maxParticles
    {
        get => _particles.Length;
        set
        {
            var n = Math.Max(1, value);
            if (n == _particles.Length)
                return;
            Array.Resize(ref _particles, n);
            _count = Math.Min(_count, n);
        }
    }

    /// <summary>The centre of the emission box relative to the emitter, in design units.</summary>
    public Vector2 shapePosition { get; set; }

    /// <summary>The emission box; zero emits from a point.</summary>
    public Vector2 shapeSize { get; set; }

    public float lifetime { get; set; } = 0.8f;

    public float lifetimeJitter { get; set; } = 0.2f;

    public float speedMin { get; set; } = 150f;

    public float speedMax { get; set; } = 400f;

    /// <summary>Direction of emission in degrees (0 = right, 90 = up) and the spread around it.</summary>
    public float angle { get; set; } = 90f;

    public float spread { get; set; } = 360f;

    public float startSize { get; set; } = 24f;

    public float endSize { get; set; }

    public Color startColor { get; set; } = Color.White;

    public Color endColor { get; set; } = Color.White with { A = 0 };

    public Vector2 gravity { get; set; } = new(0, -500);

    public float spinMax { get; set; } = 180f;

    public int burstCount { get; set; } = 20;

    public float ratePerSecond { get; set; }

    /// <summary>Particles per design unit the emitter moves while playing (a trail).</summary>
    public float ratePerDistance { get; set; }

    public bool playOnEnable { get; set; }

    /// <summary>Scaled frame time by default; true runs on unscaled time.</summary>
    public bool useUnscaledTime { get; set; }

    public bool isPlaying { get; private set; }

    public int particleCount => _count;

    /// <summary>True while playing or while particles are still alive.</summary>
    public bool isAlive => isPlaying || _count > 0;

    internal override void Register(RectTransform rt)
    {
        rt.Emitter = this;
        StructureChanged();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _particles = new Particle[_particles.Length];
        _count = 0;
    }

    internal override void Unregister(RectTransform rt)
    {
        if (ReferenceEquals(rt.Emitter, this))
            rt.Emitter = null;
    }

    protected internal override void OnEnable()
    {
        if (playOnEnable)
            Play();
    }

    public void Play()
    {
        isPlaying = true;
        _lastPosition = transform.position;
        _rateCarry = 0;
        _distanceCarry = 0;
        Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => isPlaying = false;

    public void Clear() => _count = 0;

    public void Emit(int count)
    {
        var origin = transform.position;
        for (var i = 0; i < count; i++)
            Spawn(origin);
    }

    protected internal override void Update()
    {
        var dt = useUnscaledTime ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime;
        Simulate(dt);
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        // Most emitters rest between bursts: nothing to move and nothing to emit.
        if (_count == 0 && !isPlaying)
            return;
        var k = WorldPerDesign();
        var g = gravity * k;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }

            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }

        if (!isPlaying)
            return;
        var position = transform.position;
        if (ratePerSecond > 0)
        {
            _rateCarry += ratePerSecond * dt;
            var n = (int)_rateCarry;
            _rateCarry -= n;
            for (var i = 0; i < n; i++)
                Spawn(position);
        }

        if (ratePerDistance > 0 && k > 0)
        {
            var moved = Vector3.Distance(position, _lastPosition) / k;
            _distanceCarry += moved * ratePerDistance;
            var n = (int)_distanceCarry;
            _distanceCarry -= n;
            for (var i = 1; i <= n; i++)
                Spawn(Vector3.Lerp(_lastPosition, position, i / (float)n));
        }

        _lastPosition = position;
    }

    internal void PopulateParticles(UIDrawBuilder builder, Matrix3x2 worldToRenderer)
    {
        var k = WorldPerDesign();
        ITexture? texture = sprite?.Texture;
        var (uv0, uv1) = sprite is null ? (Vector2.Zero, Vector2.One) : sprite.UvOf(0, 0, sprite.Rect.Width, sprite.Rect.Height);
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var t = p.Age / p.Life;
            var size = (startSize + ((endSize - startSize) * t)) * k * p.SizeScale;
            if (size <= 0)
                continue;
            var c = Lerp(startColor, endColor, t);
            var (sin, cos) = MathF.SinCos(p.Rotation * (MathF.PI / 180f));
            var ax = new Vector2(cos, sin) * (size / 2);
            var ay = new Vector2(-sin, cos) * (size / 2);
            var centre = new Vector2(p.Position.X, p.Position.Y);
            builder.AddQuad(texture, centre - ax + ay, centre + ax + ay, centre + ax - ay, centre - ax - ay, uv0, uv1, c, material);
        }
    }

    private float WorldPerDesign() => MathF.Abs(transform.lossyScale.X);

    private void Spawn(Vector3 at)
    {
        if (_count >= _particles.Length)
            return;
        var rnd = World.Random;
        var k = WorldPerDesign();
        var dir = (angle + rnd.Range(-spread / 2, spread / 2)) * (MathF.PI / 180f);
        var speed = rnd.Range(speedMin, speedMax) * k;
        var (sin, cos) = MathF.SinCos(dir);
        var offset = shapePosition;
        if (shapeSize != Vector2.Zero)
            offset += new Vector2(rnd.Range(-0.5f, 0.5f) * shapeSize.X, rnd.Range(-0.5f, 0.5f) * shapeSize.Y);
        _particles[_count++] = new Particle
        {
            Position = new Vector2(at.X, at.Y) + (offset * k),
            Velocity = new Vector2(cos, sin) * speed,
            Life = MathF.Max(0.01f, lifetime + rnd.Range(-lifetimeJitter, lifetimeJitter)),
            Rotation = rnd.Range(0f, 360f),
            Spin = rnd.Range(-spinMax, spinMax),
            SizeScale = rnd.Range(0.7f, 1.3f),
        };
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Rotation;
        public float Spin;
        public float SizeScale;
    }
}
