using Baize.Game.Player;
using Baize.Game.Progression;
using Baize.Game.Flow.UI;
using Baize.Game.Core.Audio;
using Baize.Engine.Audio;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Flow;
using Baize.Game.Core.UI;

namespace Baize.Game.Tests.UI.Framework;

/// <summary>
/// A headless 1920 × 1080 screen: the canvas "Canvas" with the screen manager and the window factory,
/// the settings and function windows, in a game of its own or in the game current when it is made when
/// the test's own fixture (a <see cref="Baize.Game.Tests.Progression.ProgressSandbox"/>) owns one.
/// </summary>
internal sealed class ScreenFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public SceneGraph Scene => Host.Scene;
    public Canvas Canvas { get; }
    public UIMgr Ui { get; }
    public SetWindow Settings { get; }
    public FunctionWindow Menu { get; }

    private readonly TestGame? _game;

    /// <param name="inCurrentGame">Build in the game current now, which the caller owns, instead of a new one.</param>
    public ScreenFixture(bool inCurrentGame = false)
    {
        if (!inCurrentGame) _game = new TestGame("screen");
        Host = new HeadlessHost(new SceneGraph("ScreenTest"), 1920, 1080);
        Canvas = Canvas.Create(Scene, "Canvas");
        Settings = FrameworkScreens.BuildSetWindow(Canvas.Transform);
        Menu = FrameworkScreens.BuildFunctionWindow(Canvas.Transform);
        Ui = FrameworkScreens.AddManagers(Canvas);
        Ui.SetWindow = Settings;
        Ui.FunctionWindow = Menu;
        Host.Step(1);
    }

    /// <summary>A sound player on a device over the given backend (silent when null).</summary>
    public AudioMgr AddAudio(IAudioBackend? backend, Func<long>? ticks = null)
    {
        var device = backend == null ? AudioDevice.Silent() : new AudioDevice(backend, "test");
        Scene.AddFrameSystem(device);
        var go = Scene.CreateObject("AudioMgr");
        var audio = go.AddComponent(new AudioMgr
        {
            device = device,
            library = new Baize.Game.Core.Audio.SoundLibrary(),
            StoredVolumes = Baize.Game.Flow.Game.GameSounds.PlayerVolumes,
        });
        if (ticks != null) audio.Ticks = ticks;
        return audio;
    }

    /// <summary>Steps frames until the music being made is ready (it is made on a worker thread); false after 60 s.</summary>
    public bool WaitForMusic(AudioMgr audio)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (audio.IsLoadingMusic)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(5);
            Host.Step(1);
        }
        return true;
    }

    public void PressEscape()
    {
        Host.Enqueue(i => i.SetKey(Key.Escape, true));
        Host.Step(1);
        Host.Enqueue(i => i.SetKey(Key.Escape, false));
        Host.Step(1);
    }

    public void Dispose()
    {
        Scene.Dispose();
        _game?.Dispose();
    }
}

/// <summary>A sound system that notes what it is asked to play; its stream always wants more.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    private int _next;
    public readonly List<(int handle, float volume)> Played = new();
    public readonly List<PcmBuffer> Loaded = new();
    public float StreamVolume = -1f;
    public int StreamsOpened;

    public string Name => "test";
    public int LoadSound(PcmBuffer pcm) { Loaded.Add(pcm); return _next++; }
    public int LoadAlias(int sound) => _next++;
    public void UnloadSound(int handle) { }
    public void PlaySound(int handle, float volume, float pitch, float pan) => Played.Add((handle, volume));
    public void StopSound(int handle) { }
    public void SetSoundVolume(int handle, float volume) { }
    public bool IsSoundPlaying(int handle) => false;
    public int OpenStream(int sampleRate, int channels, int framesPerBuffer) { StreamsOpened++; return 0; }
    public bool StreamNeedsData(int stream) => true;
    public void FeedStream(int stream, ReadOnlySpan<float> interleaved) { }
    public void PlayStream(int stream) { }
    public void SetStreamVolume(int stream, float volume) => StreamVolume = volume;
    public void CloseStream(int stream) { }
    public void Dispose() { }
}
