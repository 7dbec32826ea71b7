using System.Collections;
using System.Globalization;
using System.Text;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Progression;

namespace Skelvane.Game.Puzzle;

/// <summary>Thrown nowhere: handed to the crash reporter when a level runs out of settlers with bricks still open.</summary>
public sealed class SettlerCompletedException(string message) : Exception(message);

// What the board does when settlers are collected and bricks close, and when the level is won.
public sealed partial class Board
{
    private static readonly WaitForSeconds ConfettiDelay = new(0.1f);
    private static readonly WaitForSecondsRealtime ColorPathDelay = new(0.05f);
    private static readonly WaitForSecondsRealtime CrowdCounterDelay = new(0.2f);

    /// <summary>Win checks started so far (each may wait for the caps to close).</summary>
    public int WinChecksStarted { get; private set; }

    /// <summary>
    /// A brick counts as done when it is a rock, or its outer part is full and its inner part (if any) too. A
    /// two-colour brick whose outer part a booster filled first still reopens with the inner colour, so it is
    /// not done yet.
    /// </summary>
    public static bool IsBrickDone(Brick brick) =>
        brick.isRock || (brick.HasFilled && (!brick.HasInnerBrick || brick.HasInnerBrickFilled));

    public void CheckWin()
    {
        WinChecksStarted++;
        // the common case, bricks and settlers left, ends in the check's first step: no routine for it
        if (bricks.Count > 0 && settlers.Count > 0 && !AllBricksDone()) return;
        StartCoroutine(WinCheck());
    }

    private IEnumerator WinCheck()
    {
        var level = Level.Instance;
        if (bricks.Count > 0 && !AllBricksDone())
        {
            if (settlers.Count > 0) yield break;
            ReportNoSettlersLeft();
            if (level != null) level.isLevelWin = true;
            ResultPopup.Show(Reason.Win);
            yield return ConfettiDelay;
            Level.Instance?.PlayConfetti();
            yield break;
        }
        if (level != null) level.isLevelWin = true;
        while (!AllCapsClosed()) yield return null;
        ResultPopup.Show(Reason.Win);
        yield return ConfettiDelay;
        Level.Instance?.PlayConfetti();
    }

    private bool AllBricksDone()
    {
        foreach (var b in bricks)
            if (!IsBrickDone(b)) return false;
        return true;
    }

    private bool AllCapsClosed()
    {
        // a brick object that is gone can no longer close: waiting on it would hold the win for ever
        foreach (var b in bricks)
            if (b.Exists() && !b.isRock && !b.isCapClosed) return false;
        return true;
    }

    /// <summary>The level ran out of settlers while bricks stay open: tell the crash reporter what was left.</summary>
    private void ReportNoSettlersLeft()
    {
        int remaining = 0;
        var details = new StringBuilder();
        foreach (var b in bricks)
        {
            if (!b.Exists()) continue;
            if (b.EmptyBrickPlaceCount > 0 || (b.HasInnerBrick && b.EmptyInnerBrickPlaceCount > 0)) remaining++;
            details.Append(CultureInfo.InvariantCulture,
                $"* ColorId: {b.colorIndex}, Remaining Capacity: {b.EmptyBrickPlaceCount}, Inner Remaining Capacity {b.EmptyInnerBrickPlaceCount} * \n");
        }
        var message = string.Format(CultureInfo.InvariantCulture,
            "Level completed Settler Count: 0, Remaining Bricks: {0}, unexpected behaviour", remaining);
        try
        {
            CrashReporter.Log(message);
            CrashReporter.SetCustomKey("cw_step_id", PreBoosterUserDataManager.ConsecutiveWinStepId.ToString(CultureInfo.InvariantCulture));
            int current = Level.GameFlowConfig?.GetCurrentLevelIndex() ?? -1;
            CrashReporter.SetCustomKey("current_level", current.ToString(CultureInfo.InvariantCulture));
            CrashReporter.SetCustomKey("remaining_bricks", details.ToString());
            CrashReporter.RecordException(new SettlerCompletedException(message));
        }
        catch (Exception ex)
        {
            Log.Error($"{LogTag} The crash report could not be written: {ex.Message}");
        }
    }

    // ---- reactions ----

    /// <summary>A settler was taken by a brick (or by the clear-line pre-booster).</summary>
    public void OnSettlerCollected(Settler collectedSettler)
    {
        settlers.Remove(collectedSettler);
        for (int i = 0; i < settlers.Count; i++)
        {
            var s = settlers[i];
            if (s.Exists()) s.OnOtherSettlerCollected();
        }
        bool anyArm = false;
        foreach (var b in barricades)
            if (b.Exists() && b.arms.Count > 0) { anyArm = true; break; }
        if (anyArm) Sounds.Play(SoundType.BarricadeShrink);
        foreach (var b in barricades)
            if (b.Exists()) b.Shorten();
        CheckWin();
    }

    /// <summary>The other bricks' counters react, and the colour paths rise again a moment later.</summary>
    private void AfterBrickDestroyed(Brick destroyedBrick)
    {
        for (int i = 0; i < bricks.Count; i++)
        {
            var b = bricks[i];
            if (b.Exists()) b.OnOtherBrickDestroyed();
        }
        if (IsActiveAndEnabled) StartCoroutine(RaiseColorPathsSoon());
    }

    private IEnumerator RaiseColorPathsSoon()
    {
        yield return ColorPathDelay;
        SetColorPathHeights(-1);
    }

    // ---- keep playing ----

    public void ResetBombs()
    {
        foreach (var s in settlers)
            if (s.Exists() && s.isCollectable && s.bomb != null && (s.bomb.set || s.bomb.exploded)) s.bomb.AddMoreTime();
    }

    public void ResetDynamites()
    {
        foreach (var b in bricks)
            if (b.Exists() && b.dynamite != null) b.dynamite.ContinueReset();
    }

    public void HandleSimultaneousDynamiteExplosions()
    {
        bool any = false;
        foreach (var b in bricks)
            if (b.Exists() && b.dynamite != null && b.dynamite.exploded) { any = true; break; }
        if (any) ResetDynamites();
    }

    /// <summary>A development shortcut: every brick still iced takes one ice step.</summary>
    public void StepIce()
    {
        foreach (var b in bricks)
            if (b.IsAlive() && b.iceController != null && b.iceController.iceCount > 0) b.iceController.DecreaseIceCount();
    }

    // ---- the crowd test level ----

    public void SetUpCrowdLevel()
    {
        foreach (var s in settlers)
            if (s.Exists()) s.Transform.LocalScale *= 1.5f;
        foreach (var b in bricks)
        {
            if (!b.Exists()) continue;
            b.Transform.LocalScale *= 2f;
            b.brickCapacity = 100;
        }
        foreach (var c in cells.Values)
            if (c.CellVisualScaler != null) c.CellVisualScaler.Enabled = false;
        StartCoroutine(DisableCountersSoon());
    }

    private IEnumerator DisableCountersSoon()
    {
        yield return CrowdCounterDelay;
        foreach (var b in bricks)
            if (b.Exists()) b.DisableCounter();
    }
}
