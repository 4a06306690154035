using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The persistent data folder as the start-up finds it. It is prepared once, before the first scene is built, so
/// that nothing later meets a folder that cannot be had by surprise: a usable folder is tidied of the temporaries
/// that cut-short writes of our own files left behind; an unusable one is reported once, and the player is asked
/// (<see cref="DataFolderNotice"/>) whether to play on without saving.
/// </summary>
public static class PersistentData
{
    /// <summary>Our files at the top of the folder, whose temporaries may be removed (never any other file).</summary>
    public static IEnumerable<string> OwnFileNames => [.. SaveFiles.FileNames, Settings.FileName, BundleInfoMgr.m_VersionFileName, ReplayStore.FileName, LevelStatistics.FileName, EndlessRecords.FileName];

    public static DataFolderState Prepare()
    {
        var state = AppPaths.PersistentData;
        if (state.Usable)
        {
            AtomicFile.RemoveStaleTemporaries(state.Path, OwnFileNames);
            return state;
        }
        WriteFaults.Report(new WriteFault(state.Path, state.Fault, state.Detail), "preparing the data folder at start-up (nothing will be saved this run)");
        return state;
    }
}
