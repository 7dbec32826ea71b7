using System.Collections;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>
/// The services' start-up for a run that begins in the editor instead of the splash screen, so the game scene of a
/// play test finds them ready: the publisher SDK, the pre-booster and win-streak configurations and record, and
/// lives that never run out (regeneration of 1 second, infinite lives on).
/// </summary>
public sealed class EditorPlayLoader : Behaviour
{
    public RemoteDefaultConfig? RemoteDefaultConfig;

    /// <summary>Set once the start-up has run to its end.</summary>
    public bool Done { get; private set; }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var remote = RemoteDefaultConfig ?? Foundation.RemoteDefaultConfig.Shared;
        // the popups are made when first shown until their preloading is built
        if (!Orvasti.CoreExists) Orvasti.Init(false, true);
        // the season pass keeps no record or configuration of its own until it is built
        Step("pre-booster configuration", () => PreBoosterConfigManager.Initialize(remote));
        Step("win-streak configuration", () => ConsecutiveWinConfigManager.Initialize(remote));
        Step("pre-booster record", PreBoosterUserDataManager.Load);
        Step("lives", () => LifeController.Instance?.Init(1));
        Step("infinite lives", () => CurrentGame.InfiniteLives = 1);
        yield return new WaitUntil(() => Orvasti.IsInitialized);
        // the desktop's ad service needs no start: its ads show as an overlay when asked
        Done = true;
    }

    private static void Step(string what, Action step)
    {
        try { step(); }
        catch (Exception ex) { Log.Error($"[Editor] Setting up {what} failed: {ex}"); }
    }
}
