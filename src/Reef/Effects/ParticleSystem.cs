using System.Numerics;
using Reef.Rendering;

namespace Reef.Effects;

/// <summary>
/// Small sprites or dots that are born, fly and fade: bubbles, splashes, sparks, smoke, explosions. It emits
/// continuously (<see cref="EmissionRate"/> a second), in bursts (<see cref="BurstCount"/> at once, every
/// <see cref="BurstInterval"/> seconds or once), or when told (<see cref="Emit"/>); each particle starts at the
/// object (anywhere in <see cref="EmitArea"/>), flies off in <see cref="Direction"/> give or take half of
/// <see cref="Spread"/>, falls with <see cref="Gravity"/>, slows with <see cref="Drag"/>, and goes from its start
/// colour and size to its end ones over its life. Particles live in the world: a moving emitter leaves a trail.
/// Its memory is taken once, for <see cref="MaxParticles"/>; a frame allocates nothing.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] _particles = [];
    private int _count;
    private float _emitDebt;
    private float _burstClock;
    private float _playedFor;
    private bool _burstDone;

    public int MaxParticles { get; set; } = 500;
    public bool PlayOnStart { get; set; } = true;
    /// <summary>Seconds it plays before it stops by itself; 0 plays until stopped.</summary>
    public float Duration { get; set; }
    /// <summary>Particles a second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Particles at once at the start of playing, and again every <see cref="BurstInterval"/> seconds if that is above 0.</summary>
    public int BurstCount { get; set; }
    public float BurstInterval { get; set; }
    /// <summary>Seconds a particle lives, from the first to the second number.</summary>
    public Vector2 Lifetime { get; set; } = new(1f, 1.5f);
    /// <summary>World units a second at birth, from the first to the second number.</summary>
    public Vector2 StartSpeed { get; set; } = new(1f, 2f);
    /// <summary>Degrees on the plane: 0 along +x, 90 up (+y, or +z seen from above).</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>The whole angle, in degrees, that directions spread over around <see cref="Direction"/> (360: every way).</summary>
    public float Spread { get; set; } = 30f;
    /// <summary>The size of the box around the object where particles are born (0, 0: at its centre).</summary>
    public Vector2 EmitArea { get; set; }
    /// <summary>World units a second, a second, on the plane.</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>The share of its speed a particle loses in a second (0 to 1).</summary>
    public float Drag { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White with { A = 0 };
    /// <summary>Width of a particle in world units, at birth and at death.</summary>
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.05f;
    /// <summary>The picture of a particle; none draws a round dot.</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>XY for side views; XZ for a view from above.</summary>
    public ViewPlane Plane { get; set; } = ViewPlane.XY;

    public bool IsPlaying { get; private set; }
    public int ParticleCount => _count;

    /// <summary>The live particles (for drawing).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Where the plane lies: the object's z (side view) or y (top-down view).</summary>
    public float Depth => Plane == ViewPlane.XY ? Transform.Position.Z : Transform.Position.Y;

    protected internal override void OnStart()
    {
        Reserve();
        if (PlayOnStart) Play();
    }

    private void Reserve()
    {
        if (_particles.Length != Math.Max(0, MaxParticles)) Array.Resize(ref _particles, Math.Max(0, MaxParticles));
        _count = Math.Min(_count, _particles.Length);
    }

    /// <summary>Starts emitting (a burst first, if it has one).</summary>
    public void Play()
    {
        Reserve();
        IsPlaying = true;
        _playedFor = 0f;
        _emitDebt = 0f;
        _burstClock = 0f;
        _burstDone = false;
    }

    /// <summary>Stops emitting; the particles in the air live out their lives.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits this many particles now, playing or not (as many as there is room for).</summary>
    public void Emit(int count)
    {
        Reserve();
        var origin = PlanePosition();
        for (var i = 0; i < count && _count < _particles.Length; i++) Spawn(origin);
    }

    protected internal override void OnUpdate()
    {
        var dt = GameObject.Runtime?.Clock.DeltaTime ?? 0f;
        if (dt <= 0f) return;
        Simulate(dt);
        if (!IsPlaying) return;
        var origin = PlanePosition();
        if (BurstCount > 0 && !_burstDone)
        {
            for (var i = 0; i < BurstCount && _count < _particles.Length; i++) Spawn(origin);
            _burstDone = true;
        }
        if (BurstInterval > 0f)
        {
            _burstClock += dt;
            if (_burstClock >= BurstInterval)
            {
                _burstClock -= BurstInterval;
                _burstDone = false;
            }
        }
        if (EmissionRate > 0f)
        {
            _emitDebt += EmissionRate * dt;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                if (_count < _particles.Length) Spawn(origin);
            }
        }
        _playedFor += dt;
        if (Duration > 0f && _playedFor >= Duration) IsPlaying = false;
    }

    private void Simulate(float dt)
    {
        var keep = MathF.Max(0f, 1f - Drag * dt);
        var g = Gravity * dt;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last one takes the place of the dead one.
                p = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private Vector2 PlanePosition()
    {
        var w = Transform.Position;
        return Plane == ViewPlane.XY ? new Vector2(w.X, w.Y) : new Vector2(w.X, w.Z);
    }

    private void Spawn(Vector2 origin)
    {
        var angle = (Direction + (Rng.Value - 0.5f) * Spread) * (MathF.PI / 180f);
        var speed = Rng.Range(StartSpeed.X, StartSpeed.Y);
        var offset = new Vector2((Rng.Value - 0.5f) * EmitArea.X, (Rng.Value - 0.5f) * EmitArea.Y);
        _particles[_count++] = new Particle
        {
            Position = origin + offset,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Age = 0f,
            Lifetime = MathF.Max(0.01f, Rng.Range(Lifetime.X, Lifetime.Y)),
        };
    }

    /// <summary>The colour and width of a particle now.</summary>
    public (Color Color, float Size) Look(in Particle p)
    {
        var t = p.Life01;
        return (Color.Lerp(StartColor, EndColor, t) * Color, StartSize + (EndSize - StartSize) * t);
    }

    /// <summary>
    /// Every live particle, one after another: with a sprite they all come from the atlas, without one they are dots,
    /// so each system is one run of the draw batch.
    /// </summary>
    protected internal override void Draw(DrawList list, in WorldView view)
    {
        var particles = Particles;
        if (particles.Length == 0) return;
        var depth = Depth;
        var xy = Plane == ViewPlane.XY;
        var sprite = Sprite;
        var camera = view.Camera;
        var screen = view.Screen;
        var ppu = view.PixelsPerUnit;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var (color, size) = Look(p);
            if (color.A == 0) continue;
            var world = xy ? new Vector3(p.Position.X, p.Position.Y, depth) : new Vector3(p.Position.X, depth, p.Position.Y);
            var at = camera.WorldToScreen(world, screen);
            var px = size * ppu;
            if (px < 0.5f || view.Outside(at, px)) continue;
            if (sprite is not null) list.AddPictureAt(sprite, at, px, px, new Vector2(px / 2f, px / 2f), 0f, false, false, color);
            else list.AddCircle(at, px / 2f, color);
        }
    }
}
