using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Running;

namespace Skelvane.Game.Tests.PreBoosters;

/// <summary>Remote texts of the pre-booster tests, written as the remote side sends them.</summary>
public static class PreBoosterTexts
{
    public const string ModuleOn = "{\"IsPreBoosterModuleActive\":true,\"StepIncreaseConstant\":2}";

    public static string Type(PreBoosterType type, int enableLevel = 1, int gift = 2, string intervals = "[{\"Min\":0,\"Max\":20},{\"Min\":40,\"Max\":60},{\"Min\":80,\"Max\":100}]") =>
        $"{{\"PreBoosterType\":{(int)type},\"EnableLevel\":{enableLevel},\"Amount\":30,\"GiftCount\":{gift},\"Cost\":300.5,\"OfferPopupItemCount\":3,\"Probability\":{intervals}" +
        (type == PreBoosterType.Shrink ? ",\"BrickIdWeightDictionary\":{\"1\":5,\"12\":40}}" : "}");

    /// <summary>A streak of <paramref name="steps"/> steps; the bag of step <paramref name="firstPickStep"/> (from 0) holds a shrink.</summary>
    public static string Streak(int steps, int enableLevel = 1, int firstPickStep = -1)
    {
        var list = Enumerable.Range(0, steps).Select(i =>
            $"{{\"BagColorId\":{i},\"Items\":[{{\"Type\":{(i == firstPickStep ? 1 : 0)}}}],\"SpriteOrientationData\":[],\"MeshOrientationData\":[]}}");
        return $"{{\"EnableLevel\":{enableLevel},\"Steps\":[{string.Join(",", list)}]}}";
    }

    /// <summary>A remote record with the module on, all three types from level 1 and a 5-step streak.</summary>
    public static RemoteDefaultConfig Configure(RemoteDefaultConfig remote, int streakSteps = 5)
    {
        remote.PreBoosterMainConfig = ModuleOn;
        remote.PreBoosterExtraTime = Type(PreBoosterType.ExtraTime);
        remote.PreBoosterShrink = Type(PreBoosterType.Shrink);
        remote.PreBoosterClearLine = Type(PreBoosterType.ClearLine);
        remote.ConsecutiveWinConfig = Streak(streakSteps);
        PreBoosterConfigManager.Initialize(remote);
        ConsecutiveWinConfigManager.Initialize(remote);
        return remote;
    }
}

/// <summary>A headless host whose server time stands at <see cref="Now"/>, with the logs and cloud saves captured.</summary>
public abstract class PreBoosterFixture : IDisposable
{
    protected const long Now = 1_700_000_000;
    protected const float Frame = 1f / 60f;
    protected readonly GameHost Host;
    protected readonly CapturingSink Logs;
    protected int CloudSaves;

    protected PreBoosterFixture()
    {
        Log.ConsoleEnabled = false;
        Host = GameHost.CreateHeadless();
        Logs = new CapturingSink();
        GameServices.SaveCloud = () => CloudSaves++;
        ServerTimer.DeviceUtcNow = () => DateTimeOffset.FromUnixTimeSeconds(Now);
        _ = ServerTimer.Instance;
        Host.Step(Frame); // no time host: the device clock becomes the server time
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        Host.Shutdown(false);
        GC.SuppressFinalize(this);
    }

    protected static string Stored => Prefs.GetString(PreBoosterUserDataManager.UserDataKey);

    protected static PreBoosterData Stock(PreBoosterType type) => PreBoosterUserDataManager.GetUserData(type)!;
}

/// <summary>
/// The game scene over a few level files (a fake board) with the pre-booster texts on (<see cref="PreBoosterTexts.Configure"/>),
/// the record loaded and server time at <see cref="Now"/>. <see cref="RecordEffects"/> swaps the scene's effects for
/// recording ones, made anew with every load.
/// </summary>
public abstract class PreBoosterSceneFixture : RunningFixture
{
    protected const long Now = 1_700_000_000;
    protected readonly Dictionary<PreBoosterType, RecordingEffect> Effects = [];

    /// <summary>Types whose recording effect throws.</summary>
    protected readonly HashSet<PreBoosterType> Broken = [];

    private Action<GameScene.Context>? _effectsPart;

    protected PreBoosterSceneFixture(params int[] levels)
    {
        ServerTimer.DeviceUtcNow = () => DateTimeOffset.FromUnixTimeSeconds(Now);
        _ = ServerTimer.Instance;
        Host.Step(Frame);
        PreBoosterTexts.Configure(Remote);
        PreBoosterUserDataManager.Load();
        Levels(levels);
    }

    protected void RecordEffects()
    {
        _effectsPart = ctx =>
        {
            var handler = ctx.Root.GetComponentInChildren<PreBoosterHandler>(true)!;
            handler._preBoosterList = Enum.GetValues<PreBoosterType>().Select(t =>
            {
                var effect = handler.GameObject.AddComponent<RecordingEffect>();
                effect.Kind = t;
                effect.Throws = Broken.Contains(t);
                Effects[t] = effect;
                return (PreBoosterBase)effect;
            }).ToList();
        };
        GameScene.AddPart(_effectsPart);
    }

    public override void Dispose()
    {
        if (_effectsPart != null) GameScene.RemovePart(_effectsPart);
        base.Dispose();
    }
}
