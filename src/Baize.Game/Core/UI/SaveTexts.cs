using Baize.Engine.Storage;

namespace Baize.Game.Core.UI;

/// <summary>What the player is told about the saved progress: set-aside saves and saves that fail.</summary>
public static class SaveTexts
{
    /// <summary>An unreadable record inside a sound store was kept aside and a new one started.</summary>
    public const string RecordSetAside =
        "Your saved progress could not be read, so a new game was started. The old save was kept aside in the data folder.";

    /// <summary>The whole store was damaged and kept aside under {0}.</summary>
    public const string StoreSetAside =
        "The saved progress file could not be read, so a new one was started. The old file was kept as {0}.";

    /// <summary>As <see cref="StoreSetAside"/>, when some records could still be read from the old file.</summary>
    public const string StoreSetAsideRecovered =
        "The saved progress file was damaged. It was kept as {0}, and the progress that could still be read was carried over.";

    /// <summary>The banner while saving fails: {0} is the reason.</summary>
    public const string NotSaving = "Progress is not being saved: {0}. The game keeps it and tries again.";

    public const string SavingAgain = "Progress is being saved again.";

    /// <summary>Closes a notice banner.</summary>
    public const string Dismiss = "OK";

    /// <summary>Why a save failed, in a few words for the banner.</summary>
    public static string Reason(KeyValueStoreFault fault, string file) => fault switch
    {
        KeyValueStoreFault.ReadOnly => $"the save file {file} cannot be written (it or its folder is read-only)",
        KeyValueStoreFault.DiskFull => "the disk is full",
        KeyValueStoreFault.Busy => "another copy of the game is using the save file",
        KeyValueStoreFault.Damaged => $"the save file {file} is damaged",
        KeyValueStoreFault.Io => $"the disk could not be written ({file})",
        _ => $"the save file {file} could not be written",
    };
}
