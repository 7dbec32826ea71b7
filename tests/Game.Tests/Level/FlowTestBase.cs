/*
 * Gives each flow test a fresh headless host, a temporary resource folder, captured log messages
 * and a GameFlowConfig wired to its own remote values. A test writes level files with Files or
 * File, then calls SetUp, which stores the orders and runs SetFlow. Played and LoopPlayed write
 * stored progress directly, and Next rebuilds the list from it.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Puzzle;

/// <summary>A headless host with a throw-away resource folder of tiny level files, and a flow over them.</summary>
public abstract class FlowTestBase : IDisposable
{
    protected readonly CapturingSink LogSink;
    protected readonly string Root;
    protected readonly RemoteDefaultConfig Remote;
    protected readonly GameFlowConfig Flow;

    protected FlowTestBase()
    {
        GameHost.CreateHeadless();
        GameSetup.Apply();
        Log.ConsoleEnabled = false;
        LogSink = new CapturingSink();
        Root = Path.Combine(Path.GetTempPath(), "skelvane-flow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, LevelFile.Folder));
        // Resources.Root is static, so each test's constructor points it at that test's own
        // folder.
        Resources.Root = Root;
        Remote = new RemoteDefaultConfig { loopStartingLevel = 1, minimumDurationReachLoopCount = 4f };
        Flow = GameFlowConfig.CreateDefault();
        Flow.RemoteDefaultConfig = Remote;
        // boosters unlock past the small test orders unless a test says otherwise
        Remote.timeFreezeUnlockLevel = 1001;
        Remote.propellerUnlockLevel = 1002;
        Remote.magnetUnlockLevel = 1003;
    }

    public void Dispose()
    {
        LogSink.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    protected void Files(params int[] ids)
    {
        foreach (var id in ids)
            File(id, "{\"BoardSize\":{\"x\":3,\"y\":3},\"LevelDuration\":100," +
                     "\"Seats\":[{\"GridPos\":{\"x\":0,\"y\":0},\"ColorIndex\":0}],\"Settlers\":[{\"GridPos\":{\"x\":2,\"y\":2},\"ColorIndex\":0}]}");
    }

    /// <summary>
    /// This method hides the File class by name, hence the full System.IO.File. Writing an id again
    /// replaces its file.
    /// </summary>
    protected void File(int id, string json) =>
        System.IO.File.WriteAllText(Path.Combine(Root, LevelFile.Folder, LevelFile.NameOf(id) + ".json"), json);

    protected static string Order(params int[] ids) => new JsonIntList { List = ids.ToList() }.ToJson();

    /// <summary>
    /// The second argument is a count, not an end: Range(2001, 170) ends at 2170.
    /// </summary>
    protected static int[] Range(int from, int count) => Enumerable.Range(from, count).ToArray();

    /// <summary>Sets both orders and runs the start-up set-up.</summary>
    protected void SetUp(int[] baseOrder, int[] loopOrder)
    {
        Remote.allLevelOrder = Order(baseOrder);
        Remote.allLoopLevelOrder = Order(loopOrder);
        Flow.SetFlow();
    }

    protected static string Names(params int[] ids) => new JsonStringList { List = ids.Select(LevelFile.NameOf).ToList() }.ToJson();

    /// <summary>
    /// Replaces the whole stored list and does not mark the flow's list dirty, so a cached list
    /// stays as it was until Next.
    /// </summary>
    protected void Played(params int[] ids) => Prefs.SetString(GameFlowConfig.PlayedLevelNamesKey, Names(ids));

    /// <summary>
    /// Called without ids it stores an empty list, which is not the same as having no list stored.
    /// </summary>
    protected void LoopPlayed(params int[] ids) => Prefs.SetString(GameFlowConfig.PlayedLoopLevelNamesKey, Names(ids));

    /// <summary>Marks the lists dirty and gives the next levels.</summary>
    protected List<int> Next()
    {
        Flow.IsListDirty = true;
        return Flow.GetNextLevels();
    }
}
