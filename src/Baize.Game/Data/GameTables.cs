namespace Baize.Game.Data;

/// <summary>The configuration tables, read once at start-up and then only read.</summary>
public static class GameTables
{
    /// <summary>The stage and replay tables, which the loading screen reads before anything else.</summary>
    public static void InitStageTables()
    {
        LocalData_Stage.Instance.Init();
        LocalData_Video.Instance.Init();
    }

    /// <summary>Cues, balls, the map, the user limits, items and tables.</summary>
    public static void InitOtherTables()
    {
        LocalData_Cue.Instance.Init();
        LocalData_Ball.Instance.Init();
        LocalData_Map.Instance.Init();
        LocalData_User.Instance.Init();
        LocalData_Item.Instance.Init();
        LocalData_Table.Instance.Init();
    }

    /// <summary>Every table, in the loading screen's order.</summary>
    public static void InitAll()
    {
        InitStageTables();
        InitOtherTables();
    }
}
