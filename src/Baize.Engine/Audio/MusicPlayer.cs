using System.Runtime.CompilerServices;
namespace Baize.Engine.Audio;

/// <summary>A piece of music that loops end to start; always held as stereo.</summary>
public sealed class MusicTrack
{
    public MusicTrack(string name, PcmBuffer pcm)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        if (pcm.FrameCount == 0) throw new ArgumentException($"music \"{name}\" has no samples", nameof(pcm));
        Name = name;
        Pcm = pcm.Channels == 2 ? pcm : pcm.ToStereo();
    }

    public string Name { get; }
    public PcmBuffer Pcm { get; }
    public double Duration => Pcm.Duration;
    public int SampleRate => Pcm.SampleRate;
}

/// <summary>
/// Mixes looping music with crossfades, in software, into whatever buffer it is asked to fill (the
/// device's stream, or a test's array). Starting a track fades it in while the previous ones fade
/// out, with equal-power curves so the loudness holds through the change. Up to four tracks can
/// sound at once during quick changes; the quietest is dropped beyond that. Rendering allocates
/// nothing. Main thread only.
/// </summary>
public sealed class MusicPlayer
{
    public const float DefaultFadeSeconds = 1f;
    private const int MaxVoices = 4;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private int _current = -1;

    public MusicPlayer(int sampleRate = PcmBuffer.DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        SampleRate = sampleRate;
        for (int i = 0; i < MaxVoices; i++) _voices[i] = new Voice();
    }

    public int SampleRate { get; }

    /// <summary>The track playing or fading in; null when stopped or fading out to silence.</summary>
    public MusicTrack? Current => _current >= 0 ? _voices[_current].Track : null;

    /// <summary>Whether anything is audible (including tails of fades).</summary>
    public bool IsSounding
    {
        get
        {
            foreach (var v in _voices)
                if (v.Track != null) return true;
            return false;
        }
    }

    /// <summary>Where the current track is, in frames from its start.</summary>
    public long CurrentPosition => _current >= 0 ? _voices[_current].Position : 0;

    /// <summary>
    /// Plays track looping, fading it in over fadeSeconds (0 starts it at full level) while whatever
    /// played fades out over the same time. The track already playing is left alone; one that is
    /// still fading out comes back from where it is instead of restarting.
    /// </summary>
    public void Play(MusicTrack track, float fadeSeconds = DefaultFadeSeconds)
    {
        ArgumentNullException.ThrowIfNull(track);
        if (track.SampleRate != SampleRate)
            throw new ArgumentException($"music \"{track.Name}\" is at {track.SampleRate} Hz, the player runs at {SampleRate} Hz", nameof(track));
        if (_current >= 0 && _voices[_current].Track == track) return;
        float rate = RatePerFrame(fadeSeconds);
        int next = -1;
        for (int i = 0; i < MaxVoices; i++)
            if (_voices[i].Track == track) next = i;
        FadeOutCurrent(rate);
        if (next < 0)
        {
            next = FreeVoice();
            var v = _voices[next];
            v.Track = track;
            v.Position = 0;
            v.Level = rate >= 1f ? 1f : 0f;
        }
        _voices[next].Target = 1f;
        _voices[next].Rate = rate;
        _current = next;
    }

    /// <summary>Fades everything out over fadeSeconds (0 stops at once).</summary>
    public void Stop(float fadeSeconds = DefaultFadeSeconds)
    {
        float rate = RatePerFrame(fadeSeconds);
        FadeOutCurrent(rate);
        foreach (var v in _voices)
        {
            if (v.Track == null) continue;
            v.Target = 0f;
            v.Rate = Math.Max(v.Rate, rate);
            if (rate >= 1f) v.Clear();
        }
    }

    /// <summary>Writes the next frames of the mix into an interleaved stereo buffer (overwriting it).</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        foreach (var v in _voices)
            if (v.Track != null) v.RenderInto(stereo, frames);
        if (_current >= 0 && _voices[_current].Track == null) _current = -1;
    }

    private void FadeOutCurrent(float rate)
    {
        if (_current < 0) return;
        var v = _voices[_current];
        v.Target = 0f;
        v.Rate = rate;
        if (rate >= 1f) v.Clear();
        _current = -1;
    }

    private int FreeVoice()
    {
        int quietest = 0;
        for (int i = 0; i < MaxVoices; i++)
        {
            if (_voices[i].Track == null) return i;
            if (_voices[i].Level < _voices[quietest].Level) quietest = i;
        }
        _voices[quietest].Clear();
        return quietest;
    }

    /// <summary>Level change per frame for a fade of that length; 1 (immediate) for 0 or less.</summary>
    private float RatePerFrame(float fadeSeconds) =>
        !(fadeSeconds > 0f) ? 1f : Math.Min(1f, 1f / (fadeSeconds * SampleRate));

    private sealed class Voice
    {
        public MusicTrack? Track;
        public long Position;
        /// <summary>Fade progress 0..1; the gain is sin(Level·π/2).</summary>
        public float Level;
        public float Target;
        public float Rate;

        public void Clear() { Track = null; Level = 0f; Target = 0f; Position = 0; }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void RenderInto(Span<float> dst, int frames)
        {
            var src = Track!.Pcm.Samples;
            int length = Track.Pcm.FrameCount;
            int pos = (int)(Position % length);
            for (int f = 0; f < frames; f++)
            {
                if (Level != Target)
                {
                    Level = Level < Target ? Math.Min(Target, Level + Rate) : Math.Max(Target, Level - Rate);
                }
                if (Level <= 0f && Target <= 0f)
                {
                    Clear();
                    return;
                }
                float gain = Level >= 1f ? 1f : MathF.Sin(Level * (MathF.PI / 2f));
                dst[2 * f] += src[2 * pos] * gain;
                dst[2 * f + 1] += src[2 * pos + 1] * gain;
                if (++pos >= length) pos = 0;
            }
            Position = pos;
        }
    }
}
