using Baize.Engine;
namespace Baize.Game.Data;

/// <summary>The cues (unlocked by cups) and the lengths of the aim lines.</summary>
public sealed class LocalData_Cue : LocalDataBase
{
    public const string ResourcePath = "Json/L_Cue";
    public const int CueDefaultPowValue = 50;

    /// <summary>The current game's table (made with its defaults on first use).</summary>
    public static LocalData_Cue Instance => EngineContext.Current.State<LocalData_Cue>();

    /// <summary>Cue id to cue.</summary>
    public Dictionary<int, Cue> CueDict { get; private set; } = new();
    private List<Cue> _cues = new();

    /// <summary>Extra length of the object-ball aim line, set by pocket events and items.</summary>
    public float TargetBallExtraLength;
    /// <summary>Length of the cue-ball aim line.</summary>
    public float MainBallLineLength = 3f;

    /// <summary>The object-ball line length for a player at telescope level lvTelescope.</summary>
    public static float GetTargetBallInitLength(int lvTelescope) => lvTelescope * 0.2f + 3.5f;

    /// <summary>The object-ball line length with the extra length, for telescope level lvTelescope.</summary>
    public float GetTargetBallLineLength(int lvTelescope) => GetTargetBallInitLength(lvTelescope) + TargetBallExtraLength;

    /// <summary>Reads the cues. A repeated id is a data error; a file that cannot be read gives no cues (logged).</summary>
    public override void Init() => Fill(ReadTable<Cue>(ResourcePath));

    internal void Fill(List<Cue> cues)
    {
        var dict = new Dictionary<int, Cue>();
        foreach (var cue in cues)
            if (cue.CueID <= 0 || cue.UnlockCup < 0) throw DataError(ResourcePath, $"cue id {cue.CueID} needs {cue.UnlockCup} cups; ids start at 1 and cups at 0.");
            else if (!dict.TryAdd(cue.CueID, cue)) throw DataError(ResourcePath, $"cue id {cue.CueID} is used twice.");
        CueDict = dict;
        _cues = cues;
    }

    public Cue? GetCue(int cueID) => CueDict.GetValueOrDefault(cueID);

    /// <summary>The last cue in file order, or null without cues.</summary>
    public Cue? GetLastCue() => _cues.Count > 0 ? _cues[^1] : null;

    /// <summary>The next cue to unlock: the first in file order that needs more than cupCount cups, or null.</summary>
    public Cue? GetCueByCupCount(int cupCount)
    {
        foreach (var cue in _cues)
            if (cue.UnlockCup > cupCount) return cue;
        return null;
    }

    /// <summary>The cues in file order.</summary>
    public IReadOnlyList<Cue> GetCueList() => _cues;
}
