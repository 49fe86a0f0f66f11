using System.Collections.Concurrent;
using Baize.Engine.Audio;

namespace Baize.Game.Core.Audio;

/// <summary>
/// Every sound and music loop of the game, synthesised in code. Each is made the first time it is
/// asked for and then kept (thread-safe, so a loading screen may warm the set on another thread).
/// The same seed always gives the same samples. Sounds are also found by their resource paths,
/// "Audio/SE/" and "Audio/BGM/" followed by the member name.
/// </summary>
public sealed class SoundLibrary
{
    public const int DefaultSeed = 1;
    public const string EffectPrefix = "Audio/SE/";
    public const string MusicPrefix = "Audio/BGM/";

    private readonly Dictionary<SE, Lazy<PcmBuffer>> _effects = new();
    private readonly Dictionary<BGM, Lazy<PcmBuffer>> _music = new();

    public SoundLibrary(int seed = DefaultSeed)
    {
        Seed = seed;
        foreach (var se in Effects) _effects[se] = new Lazy<PcmBuffer>(() => MakeEffect(se), LazyThreadSafetyMode.ExecutionAndPublication);
        foreach (var bgm in Music) _music[bgm] = new Lazy<PcmBuffer>(() => MakeMusic(bgm), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public int Seed { get; }

    /// <summary>Every effect that has a sound (all members but <see cref="SE.none"/>), in value order.</summary>
    public static IReadOnlyList<SE> Effects { get; } = Enum.GetValues<SE>().Where(s => s != SE.none).ToArray();

    /// <summary>Every music member but <see cref="BGM.none"/>, in value order.</summary>
    public static IReadOnlyList<BGM> Music { get; } = Enum.GetValues<BGM>().Where(b => b != BGM.none).ToArray();

    public static string ResourcePath(SE se) => EffectPrefix + se;
    public static string ResourcePath(BGM bgm) => MusicPrefix + bgm;

    /// <summary>The samples of an effect (mono or stereo, 44.1 kHz); null for <see cref="SE.none"/> or a value with no member.</summary>
    public PcmBuffer? Get(SE se) => _effects.TryGetValue(se, out var lazy) ? lazy.Value : null;

    /// <summary>A music loop (stereo, 44.1 kHz, seamless end to start); null for <see cref="BGM.none"/> or a value with no member.</summary>
    public PcmBuffer? Get(BGM bgm) => _music.TryGetValue(bgm, out var lazy) ? lazy.Value : null;

    /// <summary>
    /// A music loop made on a worker thread (a loop takes a few hundred milliseconds to make, too
    /// long for a frame); completes at once when it is already made.
    /// </summary>
    public Task<PcmBuffer?> GetAsync(BGM bgm)
    {
        if (!_music.TryGetValue(bgm, out var lazy)) return Task.FromResult<PcmBuffer?>(null);
        return lazy.IsValueCreated ? Task.FromResult<PcmBuffer?>(lazy.Value) : Task.Run(() => (PcmBuffer?)lazy.Value);
    }

    /// <summary>Looks a sound up by its resource path ("Audio/SE/hitcusion"); null when no sound has that path.</summary>
    public PcmBuffer? Find(string resourcePath)
    {
        if (resourcePath.StartsWith(EffectPrefix, StringComparison.Ordinal)
            && TryParse<SE>(resourcePath[EffectPrefix.Length..], out var se)) return Get(se);
        if (resourcePath.StartsWith(MusicPrefix, StringComparison.Ordinal)
            && TryParse<BGM>(resourcePath[MusicPrefix.Length..], out var bgm)) return Get(bgm);
        return null;
    }

    /// <summary>
    /// Makes every effect now, and the music too when withMusic, spread over the processor's cores;
    /// returns when all are made. Asking for a sound while this runs simply waits for that one.
    /// </summary>
    public void Prewarm(bool withMusic = false)
    {
        var all = new List<Lazy<PcmBuffer>>();
        // The music first: each loop is by far the longest job.
        if (withMusic) all.AddRange(_music.Values);
        all.AddRange(_effects.Values);
        Parallel.ForEach(Partitioner.Create(all, loadBalance: true), lazy => _ = lazy.Value);
    }

    /// <summary>Exact member names only (no numbers, no case folding): "collide_01", not "13".</summary>
    private static bool TryParse<T>(string name, out T value) where T : struct, Enum =>
        Enum.TryParse(name, ignoreCase: false, out value) && Enum.IsDefined(value) && name == value.ToString()
        && !EqualityComparer<T>.Default.Equals(value, default);

    private uint SeedFor(int kind, int member) => unchecked((uint)(Seed * 7919 + kind * 104729 + member * 31));

    private PcmBuffer MakeEffect(SE se)
    {
        uint seed = SeedFor(1, (int)se);
        int v = (int)se;
        return se switch
        {
            SE.click_button => EffectRecipes.Button(seed),
            SE.startGame => EffectRecipes.Start(seed),
            SE.hitcusion => EffectRecipes.Cushion(seed),
            SE.win => EffectRecipes.Win(),
            SE.win_allCombo => EffectRecipes.WinAllCombo(seed),
            SE.sfx_coins => EffectRecipes.Coins(seed),
            >= SE.combo_1 and <= SE.combo_6 => EffectRecipes.Combo(v - (int)SE.combo_1 + 1),
            // collide_01 is the fastest contact, collide_08 the slowest.
            >= SE.collide_01 and <= SE.collide_08 => EffectRecipes.BallClick((8 - (v - (int)SE.collide_01)) / 8f, seed),
            // hit_01 is the weakest strike, hit_08 the strongest.
            >= SE.hit_01 and <= SE.hit_08 => EffectRecipes.CueHit((v - (int)SE.hit_01 + 1) / 8f, seed),
            // inpocket_01 is the slowest drop, inpocket_07 the fastest.
            >= SE.inpocket_01 and <= SE.inpocket_07 => EffectRecipes.Pocket((v - (int)SE.inpocket_01 + 1) / 7f, seed),
            SE.miss => EffectRecipes.Miss(),
            _ => throw new ArgumentOutOfRangeException(nameof(se), se, "no recipe for this sound"),
        };
    }

    private PcmBuffer MakeMusic(BGM bgm)
    {
        uint seed = SeedFor(2, (int)bgm);
        return bgm switch
        {
            BGM.bgm_lobby => MusicRecipes.Lobby(seed),
            BGM.bgm_ingame => MusicRecipes.InGame(seed),
            BGM.bgm_video => MusicRecipes.Video(seed),
            _ => throw new ArgumentOutOfRangeException(nameof(bgm), bgm, "no recipe for this music"),
        };
    }
}
