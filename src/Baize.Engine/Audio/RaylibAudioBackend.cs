using Baize.Engine.Storage;
using Raylib_cs;

namespace Baize.Engine.Audio;

/// <summary>
/// The sound card through raylib. Made only by <see cref="TryOpen"/>, which refuses (and leaves
/// raylib's audio alone afterwards) when the native library or a device is missing.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly List<Sound> _sounds = new();
    private readonly List<bool> _aliases = new();
    private readonly List<AudioStream> _streams = new();
    private bool _disposed;
    // raylib has one audio device per process; a second InitAudioDevice would open it again over the first.
    private static bool s_open;

    private RaylibAudioBackend() => s_open = true;

    public string Name => "raylib";

    /// <summary>Opens the default device; null with the reason in status when there is none.</summary>
    public static RaylibAudioBackend? TryOpen(out string status)
    {
        if (s_open)
        {
            status = "the audio device is already open in this process";
            return null;
        }
        try
        {
            Raylib.InitAudioDevice();
        }
        catch (DllNotFoundException e)
        {
            status = $"the native raylib library could not be loaded ({e.Message})";
            return null;
        }
        catch (EntryPointNotFoundException e)
        {
            status = $"the native raylib library lacks audio functions ({e.Message})";
            return null;
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            status = "no audio device could be opened (no sound card, or it is busy)";
            return null;
        }
        status = "raylib audio device ready";
        return new RaylibAudioBackend();
    }

    public int LoadSound(PcmBuffer pcm)
    {
        if (_disposed || pcm.FrameCount == 0) return -1;
        Sound sound;
        fixed (float* data = pcm.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.FrameCount,
                SampleRate = (uint)pcm.SampleRate,
                SampleSize = 32,
                Channels = (uint)pcm.Channels,
                Data = data,
            };
            // Copies (and converts) the samples into raylib's own buffer.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound)) return -1;
        return Add(sound, alias: false);
    }

    public int LoadAlias(int handle)
    {
        if (!TryGet(handle, out var sound)) return -1;
        var alias = Raylib.LoadSoundAlias(sound);
        if (!Raylib.IsSoundValid(alias)) return -1;
        return Add(alias, alias: true);
    }

    public void UnloadSound(int handle)
    {
        if (!TryGet(handle, out var sound)) return;
        Raylib.StopSound(sound);
        if (_aliases[handle]) Raylib.UnloadSoundAlias(sound);
        else Raylib.UnloadSound(sound);
        _sounds[handle] = default;
    }

    public void PlaySound(int handle, float volume, float pitch, float pan)
    {
        if (!TryGet(handle, out var sound)) return;
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.SetSoundPan(sound, ToRaylibPan(pan));
        Raylib.PlaySound(sound);
    }

    public void StopSound(int handle)
    {
        if (TryGet(handle, out var sound)) Raylib.StopSound(sound);
    }

    public void SetSoundVolume(int handle, float volume)
    {
        if (TryGet(handle, out var sound)) Raylib.SetSoundVolume(sound, volume);
    }

    public bool IsSoundPlaying(int handle) => TryGet(handle, out var sound) && Raylib.IsSoundPlaying(sound);

    public int OpenStream(int sampleRate, int channels, int framesPerBuffer)
    {
        if (_disposed) return -1;
        // The size must be set before the stream is made: raylib only takes whole buffers of it.
        Raylib.SetAudioStreamBufferSizeDefault(framesPerBuffer);
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, (uint)channels);
        // Back to raylib's own choice for anything else that makes a stream.
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsAudioStreamValid(stream)) return -1;
        _streams.Add(stream);
        return _streams.Count - 1;
    }

    public bool StreamNeedsData(int stream) => TryGetStream(stream, out var s) && Raylib.IsAudioStreamProcessed(s);

    public void FeedStream(int stream, ReadOnlySpan<float> interleaved)
    {
        if (!TryGetStream(stream, out var s)) return;
        fixed (float* data = interleaved)
            Raylib.UpdateAudioStream(s, data, interleaved.Length / (int)s.Channels);
    }

    public void PlayStream(int stream)
    {
        if (TryGetStream(stream, out var s)) Raylib.PlayAudioStream(s);
    }

    public void SetStreamVolume(int stream, float volume)
    {
        if (TryGetStream(stream, out var s)) Raylib.SetAudioStreamVolume(s, volume);
    }

    public void CloseStream(int stream)
    {
        if (!TryGetStream(stream, out var s)) return;
        Raylib.StopAudioStream(s);
        Raylib.UnloadAudioStream(s);
        _streams[stream] = default;
    }

    public void Dispose()
    {
        if (_disposed) return;
        for (int i = 0; i < _streams.Count; i++) CloseStream(i);
        // Aliases go before the sounds whose samples they share.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < _sounds.Count; i++)
                if (_aliases[i] == (pass == 0)) UnloadSound(i);
        Raylib.CloseAudioDevice();
        _disposed = true;
        s_open = false;
        Log.Info("audio: device closed");
    }

    /// <summary>raylib 5.5 weighs the left channel by its pan value: 1 is all left, 0 all right.</summary>
    internal static float ToRaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(float.IsNaN(pan) ? 0f : pan, -1f, 1f);

    private int Add(Sound sound, bool alias)
    {
        _sounds.Add(sound);
        _aliases.Add(alias);
        return _sounds.Count - 1;
    }

    private bool TryGet(int handle, out Sound sound)
    {
        sound = default;
        if (_disposed || (uint)handle >= (uint)_sounds.Count) return false;
        sound = _sounds[handle];
        return sound.Stream.Buffer != IntPtr.Zero;
    }

    private bool TryGetStream(int handle, out AudioStream stream)
    {
        stream = default;
        if (_disposed || (uint)handle >= (uint)_streams.Count) return false;
        stream = _streams[handle];
        return stream.Buffer != IntPtr.Zero;
    }
}
