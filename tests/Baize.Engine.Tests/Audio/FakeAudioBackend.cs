/*
 * Stands in for the audio backend by keeping in memory what AudioDevice asked for, so tests can
 * read it back. A sound handle is an index into Sounds, and entries are marked rather than
 * removed, which keeps handles valid after unloading. Time does not pass here: a test ends a sound
 * by clearing Playing and lets the stream take more data by raising StreamRoom.
 */
using Baize.Engine.Audio;

namespace Baize.Engine.Tests.Audio;

/// <summary>A backend that records what the device asks of it; sounds "play" until told they ended.</summary>
internal sealed class FakeAudioBackend : IAudioBackend
{
    public sealed record SoundState(int Handle, bool Alias)
    {
        public bool Playing;
        public float Volume, Pitch, Pan;
        public int Plays;
        public bool Unloaded;
    }

    public readonly List<SoundState> Sounds = new();
    public readonly List<float[]> Fed = new();
    /// <summary>
    /// The -1 starting values cannot be mistaken for a real setting, so a volume of 0 that was sent
    /// differs from one never sent.
    /// </summary>
    public int StreamFrames = -1, StreamChannels, StreamRate;
    public float StreamVolume = -1;
    public bool StreamPlaying, StreamClosed, Disposed;
    /// <summary>How many buffers the stream will still take before it is full.</summary>
    public int StreamRoom = 2;
    /// <summary>
    /// Affects LoadSound only; LoadAlias still succeeds.
    /// </summary>
    public bool FailLoads;

    public string Name => "test";

    public int LoadSound(PcmBuffer pcm)
    {
        if (FailLoads) return -1;
        Sounds.Add(new SoundState(Sounds.Count, false));
        return Sounds.Count - 1;
    }

    /// <summary>
    /// An alias gets its own entry and handle, so its volume and playing state are tracked apart
    /// from the source sound.
    /// </summary>
    public int LoadAlias(int sound)
    {
        Sounds.Add(new SoundState(Sounds.Count, true));
        return Sounds.Count - 1;
    }

    public void UnloadSound(int handle) => Sounds[handle].Unloaded = true;

    public void PlaySound(int handle, float volume, float pitch, float pan)
    {
        var s = Sounds[handle];
        s.Playing = true; s.Volume = volume; s.Pitch = pitch; s.Pan = pan; s.Plays++;
    }

    public void StopSound(int handle) => Sounds[handle].Playing = false;
    public void SetSoundVolume(int handle, float volume) => Sounds[handle].Volume = volume;
    public bool IsSoundPlaying(int handle) => Sounds[handle].Playing;

    public int OpenStream(int sampleRate, int channels, int framesPerBuffer)
    {
        StreamRate = sampleRate; StreamChannels = channels; StreamFrames = framesPerBuffer;
        return 0;
    }

    /// <summary>
    /// Turns false once the room is used up, which is what ends a caller's fill loop.
    /// </summary>
    public bool StreamNeedsData(int stream) => StreamRoom > 0;

    /// <summary>Buffers fed in all; only the first few are kept (the rest would make the fake allocate).</summary>
    public int FedCount;

    public void FeedStream(int stream, ReadOnlySpan<float> interleaved)
    {
        // A span cannot be kept in a list, and the caller may reuse the memory behind it, so the
        // samples are copied. Copying stops at four buffers while FedCount goes on counting.
        if (Fed.Count < 4) Fed.Add(interleaved.ToArray());
        FedCount++;
        StreamRoom--;
    }

    public void PlayStream(int stream) => StreamPlaying = true;
    public void SetStreamVolume(int stream, float volume) => StreamVolume = volume;
    public void CloseStream(int stream) => StreamClosed = true;
    public void Dispose() => Disposed = true;
}
