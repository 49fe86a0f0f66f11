namespace Baize.Engine.Audio;

/// <summary>
/// What the audio device needs from a sound system: loaded sounds (and extra voices of them),
/// and one kind of stream fed with PCM from the main thread. Handles are small integers; -1 means
/// the backend could not make the thing, which callers treat as silence. Pan is -1 (left) .. +1 (right).
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A name for logs ("raylib", "test", …).</summary>
    string Name { get; }

    int LoadSound(PcmBuffer pcm);
    /// <summary>Another voice of a loaded sound, sharing its samples; -1 if it cannot.</summary>
    int LoadAlias(int sound);
    void UnloadSound(int handle);
    void PlaySound(int handle, float volume, float pitch, float pan);
    void StopSound(int handle);
    void SetSoundVolume(int handle, float volume);
    bool IsSoundPlaying(int handle);

    /// <summary>A stream of 32-bit float frames that is fed whole buffers of framesPerBuffer frames.</summary>
    int OpenStream(int sampleRate, int channels, int framesPerBuffer);
    /// <summary>Whether the stream has room for another whole buffer.</summary>
    bool StreamNeedsData(int stream);
    void FeedStream(int stream, ReadOnlySpan<float> interleaved);
    void PlayStream(int stream);
    void SetStreamVolume(int stream, float volume);
    void CloseStream(int stream);
}
