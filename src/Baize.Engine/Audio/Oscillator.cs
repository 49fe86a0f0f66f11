using System.Runtime.CompilerServices;

namespace Baize.Engine.Audio;

public enum Waveform { Sine, Triangle, Saw, Square, Noise }

/// <summary>
/// Deterministic white noise (xorshift32): the same seed gives the same samples on every machine.
/// A struct: copy it to fork a sequence, keep it in a field to continue one.
/// </summary>
public struct NoiseSource
{
    private uint _state;

    public NoiseSource(uint seed)
    {
        // Mix the seed so that neighbouring seeds start far apart; zero would stick at zero.
        uint s = seed * 0x9E3779B9u + 0x7F4A7C15u;
        s ^= s >> 16; s *= 0x85EBCA6Bu; s ^= s >> 13;
        _state = s == 0 ? 0x6D2B79F5u : s;
    }

    public uint NextUInt()
    {
        uint x = _state == 0 ? 0x6D2B79F5u : _state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextUnit() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => NextUnit() * 2f - 1f;

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * NextUnit();
}

/// <summary>
/// One oscillator with its own phase (0..1). Saw and square are band-limited with polyBLEP
/// corrections, so high notes do not alias into harsh whistles; triangle and sine need none.
/// </summary>
public struct Oscillator
{
    public Waveform Shape;
    /// <summary>Phase in cycles, 0 ≤ Phase &lt; 1.</summary>
    public double Phase;
    /// <summary>Duty cycle of the square wave (0.5 by default).</summary>
    public float PulseWidth;
    private NoiseSource _noise;

    public Oscillator(Waveform shape, uint seed = 1, double phase = 0)
    {
        Shape = shape;
        Phase = phase - Math.Floor(phase);
        PulseWidth = 0.5f;
        _noise = new NoiseSource(seed);
    }

    /// <summary>The next sample (-1..1) at the given frequency; advances the phase.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(double frequencyHz, int sampleRate)
    {
        double dt = frequencyHz / sampleRate;
        float t = (float)Phase;
        float fdt = (float)Math.Abs(dt);
        float v;
        switch (Shape)
        {
            case Waveform.Sine:
                v = MathF.Sin(2f * MathF.PI * t);
                break;
            case Waveform.Triangle:
                v = 1f - 4f * MathF.Abs(t - 0.5f);
                break;
            case Waveform.Saw:
                v = 2f * t - 1f - PolyBlep(t, fdt);
                break;
            case Waveform.Square:
                {
                    float pw = PulseWidth is > 0f and < 1f ? PulseWidth : 0.5f;
                    v = t < pw ? 1f : -1f;
                    v += PolyBlep(t, fdt);
                    float t2 = t - pw;
                    if (t2 < 0f) t2 += 1f;
                    v -= PolyBlep(t2, fdt);
                    break;
                }
            default:
                v = _noise.NextSigned();
                break;
        }
        Phase += dt;
        if (Phase >= 1.0 || Phase < 0.0) Phase -= Math.Floor(Phase);
        return v;
    }

    /// <summary>The polyBLEP residual that smooths a unit step at phase 0.</summary>
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}

/// <summary>
/// A sine at a fixed frequency by rotating a phasor (a few multiplies and adds a sample instead of
/// a sine call), for the many steady partials of chords and basses. A first-order correction each
/// sample keeps the phasor on the unit circle, so it never grows or fades however long it runs.
/// Four fields, so the compiler keeps it in registers.
/// </summary>
public struct SineRotor
{
    private float _re, _im;
    private readonly float _cos, _sin;

    public SineRotor(double frequencyHz, int sampleRate, double phaseRadians = 0)
    {
        double w = 2 * Math.PI * frequencyHz / sampleRate;
        _cos = (float)Math.Cos(w);
        _sin = (float)Math.Sin(w);
        _re = (float)Math.Cos(phaseRadians);
        _im = (float)Math.Sin(phaseRadians);
    }

    /// <summary>The next sample of sin(phase), then advances.</summary>
    public float Next() => Next(out _);

    /// <summary>
    /// The next sin(phase), with cos(phase) beside it, then advances. The pair gives harmonics
    /// without more rotors: sin 2θ = 2·sin θ·cos θ, sin 3θ = sin θ·(3 − 4·sin² θ).
    /// </summary>
    public float Next(out float cosine)
    {
        float v = _im;
        cosine = _re;
        // The correction is worked out from the phasor before it turns (a turn keeps its length),
        // so it runs beside the rotation instead of after it.
        float k = 1.5f - 0.5f * (_re * _re + _im * _im);
        float c = _cos * k, s = _sin * k;
        float re = _re * c - _im * s;
        _im = _re * s + _im * c;
        _re = re;
        return v;
    }
}

/// <summary>
/// A struck partial: a sine whose amplitude falls by e every tau seconds, made by a phasor that
/// spirals inward (one complex multiply a sample, the envelope included).
/// </summary>
public struct DecayingSine
{
    private float _re, _im;
    private readonly float _cos, _sin;

    public DecayingSine(double frequencyHz, double amplitude, double tauSeconds, int sampleRate)
    {
        double w = 2 * Math.PI * frequencyHz / sampleRate;
        double r = tauSeconds > 0 ? Math.Exp(-1.0 / (tauSeconds * sampleRate)) : 0;
        _cos = (float)(r * Math.Cos(w));
        _sin = (float)(r * Math.Sin(w));
        _re = (float)amplitude;
        _im = 0f;
    }

    /// <summary>The next sample (starting at 0, rising as a sine), then advances.</summary>
    public float Next()
    {
        float v = _im;
        float re = _re * _cos - _im * _sin;
        _im = _re * _sin + _im * _cos;
        _re = re;
        return v;
    }
}
