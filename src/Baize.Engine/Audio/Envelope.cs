namespace Baize.Engine.Audio;

/// <summary>
/// Attack, decay, sustain, release. Times in seconds, sustain a level 0..1. The note is held for
/// a gate time; after it the level falls from wherever it was to 0 during the release. Attack and
/// decay are linear in level, the release is linear too so that it ends at exactly 0.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A percussive shape: instant attack, then an exponential-looking fall to 0.</summary>
    public static Adsr Pluck(float decay, float release = 0.02f) => new(0.002f, decay, 0f, release);

    /// <summary>The level at time t (seconds from the start of the note) for a note held gate seconds.</summary>
    public float Level(double t, double gate)
    {
        if (t < 0) return 0f;
        if (t < gate) return HeldLevel(t);
        if (Release <= 0f) return 0f;
        double r = (t - gate) / Release;
        return r >= 1 ? 0f : (float)(HeldLevel(gate) * (1 - r));
    }

    /// <summary>
    /// Writes the level of every frame from the start of the note into levels (as many frames as
    /// it holds), the same values as <see cref="Level"/> but without a call a frame.
    /// </summary>
    public void Fill(Span<float> levels, double gate, int sampleRate)
    {
        int attack = (int)Math.Round(Math.Max(0f, Attack) * sampleRate);
        int decay = (int)Math.Round(Math.Max(0f, Decay) * sampleRate);
        int gateFrames = (int)Math.Round(Math.Max(0, gate) * sampleRate);
        int release = (int)Math.Round(Math.Max(0f, Release) * sampleRate);
        float level = 0f;
        for (int i = 0; i < levels.Length; i++)
        {
            if (i < gateFrames)
            {
                if (i < attack) level = i / (float)attack;
                else if (i - attack < decay) level = 1f - (1f - Sustain) * ((i - attack) / (float)decay);
                else level = Sustain;
                levels[i] = level;
            }
            else
            {
                int r = i - gateFrames;
                // Released before it began: from where the note would have started.
                float held = gateFrames == 0 ? (attack == 0 ? 1f : 0f) : level;
                levels[i] = r < release ? held * (1f - r / (float)release) : 0f;
            }
        }
    }

    /// <summary>How long the note sounds in all: the gate plus the release.</summary>
    public double Length(double gate) => gate + Math.Max(0f, Release);

    private float HeldLevel(double t)
    {
        if (t < Attack) return Attack <= 0f ? 1f : (float)(t / Attack);
        t -= Math.Max(0f, Attack);
        if (t < Decay) return (float)(1 - (1 - Sustain) * (t / Decay));
        return Sustain;
    }
}

/// <summary>Envelope shapes written as plain functions of time.</summary>
public static class Decay
{
    /// <summary>e^(-t/tau): falls to about 37% after tau seconds.</summary>
    public static float Exp(double t, double tau) => t < 0 ? 0f : (float)Math.Exp(-t / tau);

    /// <summary>The per-sample multiplier that makes a level fall by e every tau seconds.</summary>
    public static float PerSample(double tau, int sampleRate) => (float)Math.Exp(-1.0 / (tau * sampleRate));
}
