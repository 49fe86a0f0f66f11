namespace Baize.Engine.Audio;

/// <summary>
/// A sound effect made from samples, with a few voices so that it can overlap itself (a burst of
/// ball clicks). When every voice is busy the one started longest ago is taken over. On a silent
/// device every call is a harmless no-op. Main thread only.
/// </summary>
public sealed class SoundClip : IDisposable
{
    public const int MaxVoices = 16;

    private readonly AudioDevice _device;
    private readonly int[] _handles;
    private readonly float[] _volumes;
    private readonly long[] _started;
    private long _playCount;

    internal SoundClip(AudioDevice device, string name, PcmBuffer pcm, int voices)
    {
        _device = device;
        Name = name;
        Pcm = pcm;
        _handles = new int[voices];
        _volumes = new float[voices];
        _started = new long[voices];
        Array.Fill(_handles, -1);
        var backend = device.Backend;
        if (backend == null) return;
        _handles[0] = backend.LoadSound(pcm);
        if (_handles[0] < 0) return;
        for (int v = 1; v < voices; v++) _handles[v] = backend.LoadAlias(_handles[0]);
    }

    public string Name { get; }
    public PcmBuffer Pcm { get; }
    public double Duration => Pcm.Duration;
    public int VoiceCount => _handles.Length;

    /// <summary>Whether the sound reached the device (false on a silent one).</summary>
    public bool IsLoaded => _handles[0] >= 0 && _device.Backend != null;

    /// <summary>
    /// Plays once. volume 0..1 (times the device's effects volume), pitch as a playback-rate factor
    /// (1 is as made, 2 an octave up; limited to 0.05..8), pan -1 left .. +1 right. Values out of
    /// range are clamped and NaN counts as the neutral value. Returns whether a voice started.
    /// </summary>
    public bool Play(float volume = 1f, float pitch = 1f, float pan = 0f)
    {
        var backend = _device.Backend;
        if (backend == null || _handles[0] < 0) return false;
        int voice = PickVoice(backend);
        if (voice < 0) return false;
        float v = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        float p = float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, 0.05f, 8f);
        _volumes[voice] = v;
        _started[voice] = ++_playCount;
        backend.PlaySound(_handles[voice], v * _device.EffectsVolume, p, float.IsNaN(pan) ? 0f : Math.Clamp(pan, -1f, 1f));
        return true;
    }

    /// <summary>Stops every voice of this sound.</summary>
    public void Stop()
    {
        var backend = _device.Backend;
        if (backend == null) return;
        foreach (var h in _handles)
            if (h >= 0) backend.StopSound(h);
    }

    /// <summary>Re-levels the voices that are sounding after the effects volume changed.</summary>
    internal void ApplyEffectsVolume(IAudioBackend backend, float effects)
    {
        for (int v = 0; v < _handles.Length; v++)
            if (_handles[v] >= 0 && backend.IsSoundPlaying(_handles[v]))
                backend.SetSoundVolume(_handles[v], _volumes[v] * effects);
    }

    private int PickVoice(IAudioBackend backend)
    {
        int oldest = -1;
        for (int v = 0; v < _handles.Length; v++)
        {
            if (_handles[v] < 0) continue;
            if (!backend.IsSoundPlaying(_handles[v])) return v;
            if (oldest < 0 || _started[v] < _started[oldest]) oldest = v;
        }
        if (oldest >= 0) backend.StopSound(_handles[oldest]);
        return oldest;
    }

    public void Dispose()
    {
        var backend = _device.Backend;
        _device.Forget(this);
        if (backend == null) { Array.Fill(_handles, -1); return; }
        // Aliases first: they share the first voice's samples.
        for (int v = _handles.Length - 1; v >= 0; v--)
        {
            if (_handles[v] >= 0) backend.UnloadSound(_handles[v]);
            _handles[v] = -1;
        }
    }
}
