using System.Numerics;
using Baize.Engine.Scene;

namespace Baize.Engine.Rendering;

public enum ParticleShape { Sphere, Hemisphere, Cone }

/// <summary>A burst: count particles emitted at time seconds after the effect starts playing.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Billboard particles: bursts and a continuous rate, each particle with a lifetime, a speed in a
/// random direction of the emission shape, gravity, and colour and size fading from start to end.
/// Particles live in world space in a preallocated pool. <see cref="Scale"/> scales sizes, speeds
/// and the shape together (a preview shown small).
/// </summary>
public sealed class ParticleEffect : Renderer
{
    internal struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size, Spin, Rotation;
    }

    internal Particle[] Pool = new Particle[256];
    internal int Alive;
    private float _time;
    private int _nextBurst;
    private float _rateCarry;
    private uint _rng = 0x9E3779B9u;
    private bool _playing;

    public List<ParticleBurst> Bursts { get; } = new();
    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; }
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public float StartLifetimeMin { get; set; } = 0.6f;
    public float StartLifetimeMax { get; set; } = 1.0f;
    public float StartSpeedMin { get; set; } = 1f;
    public float StartSpeedMax { get; set; } = 3f;
    public float StartSize { get; set; } = 0.4f;
    public float EndSize { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public Vector3 Gravity { get; set; } = new(0, -4f, 0);
    public ParticleShape Shape { get; set; } = ParticleShape.Hemisphere;
    public float ShapeRadius { get; set; } = 0.2f;
    /// <summary>Half-angle of the cone, degrees (around the object's +Y).</summary>
    public float ConeAngle { get; set; } = 25f;
    public float Scale { get; set; } = 1f;
    /// <summary>Additive blending (sparks, glows) instead of alpha blending.</summary>
    public bool Additive { get; set; } = true;
    /// <summary>Destroys its object once it has stopped and every particle died.</summary>
    public bool DestroyWhenDone { get; set; }
    public int MaxParticles
    {
        get => Pool.Length;
        set { if (value < 1) throw new ArgumentOutOfRangeException(nameof(value)); Array.Resize(ref Pool, value); Alive = Math.Min(Alive, value); }
    }

    public int ParticleCount => Alive;
    public bool IsPlaying => _playing;
    /// <summary>Playing, or particles still alive.</summary>
    public bool IsRunning => _playing || Alive > 0;

    public void Seed(uint seed) => _rng = seed == 0 ? 1u : seed;

    protected internal override void Start() { if (PlayOnAwake) Play(); }

    public void Play() { _playing = true; _time = 0; _nextBurst = 0; _rateCarry = 0; }
    public void Stop() => _playing = false;
    public void Clear() => Alive = 0;

    /// <summary>Emits count particles now.</summary>
    public void Emit(int count)
    {
        var up = Vector3.Normalize(Transform.TransformDirection(Vector3.UnitY));
        var origin = Transform.Position;
        for (int i = 0; i < count && Alive < Pool.Length; i++)
        {
            var dir = RandomDirection(up);
            ref var p = ref Pool[Alive++];
            p.Position = origin + dir * ShapeRadius * Rand() * Scale;
            p.Velocity = dir * Lerp(StartSpeedMin, StartSpeedMax, Rand()) * Scale;
            p.Age = 0;
            p.Life = MathF.Max(0.01f, Lerp(StartLifetimeMin, StartLifetimeMax, Rand()));
            p.Size = StartSize * Scale;
            p.Rotation = Rand() * MathF.Tau;
            p.Spin = (Rand() - 0.5f) * 4f;
        }
    }

    protected internal override void Update()
    {
        float dt = Scene.Clock.FrameDeltaTime;
        Simulate(dt);
    }

    /// <summary>Advances the effect by dt seconds (bursts, rate, motion, deaths).</summary>
    public void Simulate(float dt)
    {
        if (_playing)
        {
            float before = _time;
            _time += dt;
            while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= _time)
            {
                if (Bursts[_nextBurst].Time >= before || before == 0) Emit(Bursts[_nextBurst].Count);
                _nextBurst++;
            }
            if (Rate > 0)
            {
                _rateCarry += Rate * dt;
                int n = (int)_rateCarry;
                _rateCarry -= n;
                Emit(n);
            }
            if (_time >= Duration)
            {
                if (Loop) { _time -= Duration; _nextBurst = 0; }
                else _playing = false;
            }
        }
        var g = Gravity * Scale;
        for (int i = 0; i < Alive;)
        {
            ref var p = ref Pool[i];
            p.Age += dt;
            if (p.Age >= p.Life) { Pool[i] = Pool[--Alive]; continue; }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
        if (DestroyWhenDone && !IsRunning) GameObject.Destroy(GameObject);
    }

    private Vector3 RandomDirection(Vector3 up)
    {
        Vector3 d;
        do d = new Vector3(Rand() * 2 - 1, Rand() * 2 - 1, Rand() * 2 - 1);
        while (d.LengthSquared() > 1f || d.LengthSquared() < 1e-6f);
        d = Vector3.Normalize(d);
        switch (Shape)
        {
            case ParticleShape.Hemisphere:
                if (Vector3.Dot(d, up) < 0) d = -d;
                break;
            case ParticleShape.Cone:
                float cos = MathF.Cos(ConeAngle * Mathf.Deg2Rad);
                float t = Lerp(cos, 1f, Rand());
                var side = Vector3.Normalize(d - up * Vector3.Dot(d, up) + new Vector3(1e-5f, 0, 0));
                d = up * t + side * MathF.Sqrt(MathF.Max(0, 1 - t * t));
                break;
        }
        return d;
    }

    private float Rand()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / 16777216f;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Sets Scale on every particle effect in the object's hierarchy.</summary>
    public static void ScaleAll(GameObject root, float scale)
    {
        foreach (var p in root.GetComponentsInChildren<ParticleEffect>(true)) p.Scale = scale;
    }
}
