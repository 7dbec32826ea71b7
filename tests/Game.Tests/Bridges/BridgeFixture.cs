using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Tests.Morv;

namespace Skelvane.Game.Tests.Bridges;

/// <summary>A running level the test describes.</summary>
public sealed class FakeLevel : ILevelInfo
{
    public int SelectedIndex { get; set; } = 1;
    public int CurrentLevelId { get; set; } = 1;
    public bool IsNew { get; set; } = true;
    public int LoopCount { get; set; } = -1;
    public float ElapsedSeconds { get; set; }
    public int TotalMoveCount { get; set; }
    public float RemainingSettlerPercentage { get; set; }
    public bool IsNewLevel(int levelId) => IsNew;
}

/// <summary>The bridges' world: a fake level, the remote values as a test sets them, the publisher SDK's calls captured.</summary>
public abstract class BridgeFixture : MorvFixture
{
    protected readonly FakeLevel Level = new();
    protected readonly RemoteDefaultConfig Remote = new();
    protected readonly CapturingAnalyticsSink Sent = new();

    protected BridgeFixture()
    {
        LevelInfo.Current = Level;
        RemoteDefaultConfig.Shared = Remote;
    }

    public override void Dispose()
    {
        Sent.Dispose();
        base.Dispose();
    }

    /// <summary>The publisher SDK runs and the internet is up.</summary>
    protected void GoOnline()
    {
        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        if (!Orvasti.CoreExists) Orvasti.Init(false, false);
    }

    protected static void GoOffline() => Application.InternetReachability = NetworkReachability.NotReachable;
}
