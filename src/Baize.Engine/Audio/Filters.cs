/*
 * Recursive audio filters that work one sample at a time, each a mutable struct holding its
 * coefficients beside its memory of past samples. The set methods compute coefficients in double
 * and store them as float, leaving the memory alone, so a filter can be retuned mid-sound; Process
 * then uses the stored values. The high pass wraps a low pass, and the biquad's three shapes share
 * Prepare and Set. Copying a filter forks its memory, so keep calling Process on the same
 * variable.
 */
namespace Baize.Engine.Audio;

/// <summary>A one-pole low pass (6 dB per octave). Process one channel per instance.</summary>
public struct OnePoleLowPass
{
    private float _a, _y;

    public OnePoleLowPass(double cutoffHz, int sampleRate) { _a = 0; _y = 0; SetCutoff(cutoffHz, sampleRate); }

    public void SetCutoff(double cutoffHz, int sampleRate)
    {
        // A sample rate below 3 puts the upper bound under 1, and Math.Clamp then throws.
        double fc = Math.Clamp(cutoffHz, 1.0, sampleRate * 0.49);
        // The fraction of the remaining gap closed per sample: 1000 Hz at 44100 Hz gives 1 -
        // e^-0.1425, about 0.133.
        _a = (float)(1 - Math.Exp(-2 * Math.PI * fc / sampleRate));
    }

    public float Process(float x) => _y += _a * (x - _y);

    public void Reset() => _y = 0;
}

/// <summary>A one-pole high pass (the input minus its one-pole low pass).</summary>
public struct OnePoleHighPass
{
    private OnePoleLowPass _low;

    public OnePoleHighPass(double cutoffHz, int sampleRate) => _low = new OnePoleLowPass(cutoffHz, sampleRate);

    public void SetCutoff(double cutoffHz, int sampleRate) => _low.SetCutoff(cutoffHz, sampleRate);

    /// <summary>
    /// Advances the inner low pass too, so call it exactly once per sample.
    /// </summary>
    public float Process(float x) => x - _low.Process(x);

    public void Reset() => _low.Reset();
}

/// <summary>
/// A second-order (biquad) filter in direct form I with the usual cookbook coefficients. The band
/// pass has a peak gain of 1 at its centre; q sets the width (centre / bandwidth).
/// </summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public static Biquad BandPass(double centreHz, double q, int sampleRate)
    {
        var f = new Biquad();
        f.SetBandPass(centreHz, q, sampleRate);
        return f;
    }

    public static Biquad LowPass(double cutoffHz, double q, int sampleRate)
    {
        var f = new Biquad();
        f.SetLowPass(cutoffHz, q, sampleRate);
        return f;
    }

    public static Biquad HighPass(double cutoffHz, double q, int sampleRate)
    {
        var f = new Biquad();
        f.SetHighPass(cutoffHz, q, sampleRate);
        return f;
    }

    /// <summary>Retunes the band pass, keeping the state (for sweeps).</summary>
    public void SetBandPass(double centreHz, double q, int sampleRate)
    {
        Prepare(centreHz, q, sampleRate, out double cos, out double alpha);
        double a0 = 1 + alpha;
        // The three input weights sum to 0, so a constant input dies away.
        Set(alpha / a0, 0, -alpha / a0, -2 * cos / a0, (1 - alpha) / a0);
    }

    public void SetLowPass(double cutoffHz, double q, int sampleRate)
    {
        Prepare(cutoffHz, q, sampleRate, out double cos, out double alpha);
        double a0 = 1 + alpha;
        // Input weights and feedback balance to a gain of 1 at 0 Hz.
        Set((1 - cos) / 2 / a0, (1 - cos) / a0, (1 - cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
    }

    public void SetHighPass(double cutoffHz, double q, int sampleRate)
    {
        Prepare(cutoffHz, q, sampleRate, out double cos, out double alpha);
        double a0 = 1 + alpha;
        Set((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // The older slot is filled first, or the previous sample would be lost.
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }

    public void Reset() { _x1 = _x2 = _y1 = _y2 = 0; }

    private static void Prepare(double hz, double q, int sampleRate, out double cos, out double alpha)
    {
        // Written as a negation so that NaN is rejected too.
        if (!(q > 0)) throw new ArgumentOutOfRangeException(nameof(q), q, "q must be positive");
        double f = Math.Clamp(hz, 1.0, sampleRate * 0.49);
        double w = 2 * Math.PI * f / sampleRate;
        cos = Math.Cos(w);
        // The clamp keeps w between 0 and π, so alpha is positive and a0 exceeds 1.
        alpha = Math.Sin(w) / (2 * q);
    }

    private void Set(double b0, double b1, double b2, double a1, double a2)
    {
        _b0 = (float)b0; _b1 = (float)b1; _b2 = (float)b2; _a1 = (float)a1; _a2 = (float)a2;
    }
}
