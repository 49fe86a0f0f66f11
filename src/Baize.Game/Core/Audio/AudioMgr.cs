using Baize.Game.Core;
using System.Diagnostics;
using Baize.Engine.Audio;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Core.Audio;

namespace Baize.Game.Core.Audio;

/// <summary>
/// The sound player: effects by <see cref="SE"/> and music by <see cref="BGM"/>, with the two volumes.
/// Sounds come from the scene's <see cref="SoundLibrary"/> by their resource paths ("Audio/SE/" and
/// "Audio/BGM/" followed by the name), are made once and cached; music is made on a worker thread the
/// first time and starts when it is ready (only if it is still the music asked for). Ball-contact
/// sounds closer together than <see cref="ColliderGapTicks"/> are skipped, so a cluster of balls does
/// not stack a dozen clicks. With no device, or a silent one, every call keeps its bookkeeping and
/// plays nothing. Main thread only; playing a cached sound allocates nothing.
/// </summary>
public sealed class AudioMgr : Component
{
    /// <summary>The smallest gap between two ball-contact sounds: 30000 ticks of 100 ns (3 ms).</summary>
    public const long ColliderGapTicks = 30000;

    // The current game's AudioMgr.
    private static AudioMgr? _instance { get => GameContext.Current.Find<AudioMgr>(); set => GameContext.Current.Set(value); }

    /// <summary>The sound player of the live scene, or null.</summary>
    public static AudioMgr? Instance => _instance is { IsAlive: true } ? _instance : null;

    /// <summary>Where the sound goes; null plays nothing.</summary>
    public AudioDevice? device;
    /// <summary>Where the sounds come from; null plays nothing.</summary>
    public SoundLibrary? library;

    private float volumeBGM = 1f;
    private float _volumeSE = 1f;

    /// <summary>The music playing (or loading to play); starts at <see cref="BGM.none"/>.</summary>
    public BGM ThisBGM { get; private set; } = BGM.none;

    /// <summary>Loaded effects; null marks one that has no sound.</summary>
    public readonly Dictionary<SE, SoundClip?> seClipDict = new();
    /// <summary>Loaded music.</summary>
    public readonly Dictionary<BGM, MusicTrack> bgmClipDict = new();
    /// <summary>When the last ball-contact sound played, in ticks of 100 ns.</summary>
    public long lastColliderTime { get; private set; } = long.MinValue;

    /// <summary>The clock of the contact-sound gap in ticks of 100 ns (monotonic; tests set it).</summary>
    public Func<long> Ticks = StopwatchTicks;

    private readonly List<(BGM bgm, Task<PcmBuffer?> task)> _loading = new();

    /// <summary>How many effects have started (tests and the debug panel read it).</summary>
    public int PlayedSE { get; private set; }

    /// <summary>The music player.</summary>
    public MusicPlayer? bgmSource => device?.Music;

    /// <summary>Music volume 0..1, applied to the music player at once.</summary>
    public float VolumeBGM
    {
        get => volumeBGM;
        set
        {
            volumeBGM = Clamp01(value);
            if (device != null) device.MusicVolume = volumeBGM;
        }
    }

    /// <summary>Effects volume 0..1, for the next sounds (and those still sounding).</summary>
    public float VolumeSE
    {
        get => _volumeSE;
        set
        {
            _volumeSE = Clamp01(value);
            if (device != null) device.EffectsVolume = _volumeSE;
        }
    }

    /// <summary>True while a music loop is being made.</summary>
    public bool IsLoadingMusic => _loading.Count > 0;

    protected override void Awake() => _instance = this;

    protected override void Start() => TakeStoredVolumes();

    protected override void OnDestroy()
    {
        GameContext.Current.Unset(this);
    }

    /// <summary>
    /// Where the player's stored volumes come from (the player's settings, once loaded; null while there
    /// are none). The game sets it when it makes the sound player.
    /// </summary>
    public Func<(float bgm, float se)?>? StoredVolumes;

    /// <summary>Takes the player's stored volumes, when there are any.</summary>
    public void TakeStoredVolumes()
    {
        if (StoredVolumes?.Invoke() is not { } stored) return;
        VolumeBGM = stored.bgm;
        VolumeSE = stored.se;
    }

    /// <summary>Plays an effect once; ball contacts within 3 ms of the last one are skipped.</summary>
    public void PlaySE(SE se)
    {
        if (se == SE.none) return;
        if (se is >= SE.collide_01 and <= SE.collide_08)
        {
            long now = Ticks();
            if (lastColliderTime != long.MinValue && now - lastColliderTime < ColliderGapTicks) return;
            lastColliderTime = now;
        }
        if (device == null || library == null || !device.IsAudible) return;
        if (!seClipDict.TryGetValue(se, out var clip))
        {
            var path = SoundLibrary.ResourcePath(se);
            var pcm = library.Find(path);
            if (pcm == null) Log.Warning($"No sound \"{path}\": it is not played.");
            clip = pcm == null ? null : device.CreateClip(se.ToString(), pcm);
            seClipDict[se] = clip;
        }
        if (clip != null && clip.Play()) PlayedSE++;
    }

    /// <summary>
    /// Plays the music (looping, crossfaded from what played); the music already playing is left as it
    /// is. Music heard for the first time is made in the background and starts once made.
    /// </summary>
    public void PlayBGM(BGM bgm)
    {
        if (bgm == ThisBGM) return;
        ThisBGM = bgm;
        if (bgm == BGM.none)
        {
            device?.StopMusic();
            return;
        }
        if (bgmClipDict.TryGetValue(bgm, out var track))
        {
            device?.PlayMusic(track);
            return;
        }
        if (device == null || library == null || !device.IsAudible) return;
        foreach (var l in _loading)
            if (l.bgm == bgm) return;
        _loading.Add((bgm, library.GetAsync(bgm)));
    }

    protected override void Update()
    {
        if (_loading.Count > 0) FinishLoads();
    }

    /// <summary>Caches the music made since the last frame and starts it when it is still wanted.</summary>
    public void FinishLoads()
    {
        for (int i = _loading.Count - 1; i >= 0; i--)
        {
            var (bgm, task) = _loading[i];
            if (!task.IsCompleted) continue;
            _loading.RemoveAt(i);
            var path = SoundLibrary.ResourcePath(bgm);
            if (task.IsFaulted || task.IsCanceled || task.Result == null)
            {
                Log.Warning($"The music \"{path}\" could not be made: {task.Exception?.GetBaseException().Message ?? "no such music"}.");
                continue;
            }
            var track = new MusicTrack(bgm.ToString(), task.Result);
            bgmClipDict[bgm] = track;
            if (ThisBGM == bgm) device?.PlayMusic(track);
        }
    }


    private static readonly double TicksPerStopwatchTick = TimeSpan.TicksPerSecond / (double)Stopwatch.Frequency;

    private static long StopwatchTicks() => (long)(Stopwatch.GetTimestamp() * TicksPerStopwatchTick);

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
