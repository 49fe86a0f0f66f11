using Baize.Engine.Hosting;
using Baize.Engine.Scene;
using Baize.Engine.Storage;

namespace Baize.Engine.Audio;

/// <summary>
/// The game's way to the speakers: sound clips, one music player, and the two volumes (music and
/// effects, each 0..1). It is either audible (a backend opened a device) or silent, and a silent
/// device accepts every call and does nothing, so the game never has to ask which it has.
///
/// <see cref="Open"/> tries raylib's audio device and falls back to silence when the native library,
/// the system's sound library or a sound card is missing. <see cref="Silent"/> never touches raylib
/// (the headless host, tools and tests). Setting the environment variable BAIZE_NO_AUDIO to 1
/// makes <see cref="Open"/> silent as well.
///
/// As a frame system (order <see cref="Order"/>, after the tweens) it keeps the music stream fed;
/// call <see cref="Update"/> yourself when it is not registered with a scene. Main thread only.
/// </summary>
public sealed class AudioDevice : IFrameSystem, IDisposable
{
    public const int SampleRate = PcmBuffer.DefaultSampleRate;
    /// <summary>Frames in each of the music stream's two buffers (about 0.19 s): a frame may stall that long without a gap.</summary>
    public const int StreamBufferFrames = 8192;
    public const string DisableVariable = "BAIZE_NO_AUDIO";

    private IAudioBackend? _backend;
    private readonly List<SoundClip> _clips = new();
    private readonly float[] _streamBuffer = new float[StreamBufferFrames * 2];
    private int _stream = -1;
    private bool _streamFailed;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    /// <summary>A device over the given backend; null makes it silent, with status saying why.</summary>
    public AudioDevice(IAudioBackend? backend, string status)
    {
        _backend = backend;
        Status = status;
        Music = new MusicPlayer(SampleRate);
    }

    /// <summary>A device that plays nothing and never loads the native audio library.</summary>
    public static AudioDevice Silent(string reason = "silent by request") => new(null, reason);

    /// <summary>The sound card through raylib, or a silent device when there is none (logged, never thrown).</summary>
    public static AudioDevice Open()
    {
        if (Environment.GetEnvironmentVariable(DisableVariable) == "1")
            return Announce(Silent($"silent: {DisableVariable}=1"));
        var backend = RaylibAudioBackend.TryOpen(out var status);
        return Announce(new AudioDevice(backend, backend != null ? status : "silent: " + status));
    }

    /// <summary>Silent for a headless host, otherwise <see cref="Open"/>.</summary>
    public static AudioDevice ForHost(GameHost host) =>
        host.IsHeadless ? Silent("silent: headless host") : Open();

    private static AudioDevice Announce(AudioDevice device)
    {
        if (device.IsAudible) Log.Info($"audio: {device.Status}");
        else Log.Warning($"audio: {device.Status}; the game runs without sound");
        return device;
    }

    /// <summary>Whether sound reaches a device.</summary>
    public bool IsAudible => _backend != null;

    /// <summary>What was opened, or why the device is silent.</summary>
    public string Status { get; private set; }

    public MusicPlayer Music { get; }

    internal IAudioBackend? Backend => _backend;

    /// <summary>Music volume 0..1 (clamped; NaN counts as 0), applied to the music at once.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = ClampVolume(value);
            if (_backend != null && _stream >= 0) _backend.SetStreamVolume(_stream, _musicVolume);
        }
    }

    /// <summary>Effects volume 0..1 (clamped; NaN counts as 0), applied to sounds already playing and to every later one.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set
        {
            _effectsVolume = ClampVolume(value);
            if (_backend == null) return;
            foreach (var clip in _clips) clip.ApplyEffectsVolume(_backend, _effectsVolume);
        }
    }

    /// <summary>A playable sound from samples; voices (1..16) is how many copies may sound at once.</summary>
    public SoundClip CreateClip(string name, PcmBuffer pcm, int voices = 4)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        if (voices < 1 || voices > SoundClip.MaxVoices)
            throw new ArgumentOutOfRangeException(nameof(voices), voices, $"a sound has 1 to {SoundClip.MaxVoices} voices");
        var clip = new SoundClip(this, name, pcm, voices);
        if (_backend != null && !clip.IsLoaded) Log.Warning($"audio: sound \"{name}\" could not be loaded; it will not play");
        _clips.Add(clip);
        return clip;
    }

    /// <summary>Starts a music track (see <see cref="MusicPlayer.Play"/>) and makes sure the stream runs.</summary>
    public void PlayMusic(MusicTrack track, float fadeSeconds = MusicPlayer.DefaultFadeSeconds)
    {
        Music.Play(track, fadeSeconds);
        EnsureStream();
        Update();
    }

    public void StopMusic(float fadeSeconds = MusicPlayer.DefaultFadeSeconds) => Music.Stop(fadeSeconds);

    public int Order => FrameOrder.Tweens + 50;

    public void FrameStep(float dt) => Update();

    /// <summary>Refills the music stream's free buffers from the music player. Allocates nothing.</summary>
    public void Update()
    {
        if (_backend == null || _stream < 0) return;
        // Two buffers at most: the stream never has room for more.
        for (int i = 0; i < 2 && _backend.StreamNeedsData(_stream); i++)
        {
            Music.Render(_streamBuffer);
            _backend.FeedStream(_stream, _streamBuffer);
        }
    }

    private void EnsureStream()
    {
        if (_backend == null || _stream >= 0 || _streamFailed) return;
        _stream = _backend.OpenStream(SampleRate, 2, StreamBufferFrames);
        if (_stream < 0)
        {
            _streamFailed = true;
            Log.Warning("audio: the music stream could not be opened; music stays silent");
            return;
        }
        _backend.SetStreamVolume(_stream, _musicVolume);
        // Fill both buffers before starting so the first moments are not silence.
        Update();
        _backend.PlayStream(_stream);
    }

    internal void Forget(SoundClip clip) => _clips.Remove(clip);

    /// <summary>Releases the device; afterwards it is silent and every call stays harmless.</summary>
    public void Dispose()
    {
        var backend = _backend;
        if (backend == null) return;
        foreach (var clip in _clips.ToArray()) clip.Dispose();
        _clips.Clear();
        if (_stream >= 0) backend.CloseStream(_stream);
        _stream = -1;
        _backend = null;
        Status = "silent: closed";
        backend.Dispose();
    }

    private static float ClampVolume(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
