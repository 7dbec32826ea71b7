using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// The win streak of the scene: a win raises the step, a retry or a quit resets it, and at a level start the bag of
/// the current step brings its props. Nothing happens unless both the pre-booster module and the streak are on for
/// this level (the bag's callback still runs). The step itself lives in the stored record.
/// </summary>
public sealed class ConsecutiveWinHandler : Behaviour
{
    public const string StepReachedEvent = "consecutive_win_step_reached";
    public const string StepResetEvent = "consecutive_win_step_reset";
    public const string BoosterUsedEvent = "consecutive_win_booster_used";

    private const string LogTag = PreBoosterConfigManager.Tag;

    /// <summary>The prize bag, set in the scene.</summary>
    public Template? _bagTemplate;

    /// <summary>The bag made at this level's start, if any.</summary>
    public ConsecutiveWinBag? Bag { get; private set; }

    private static bool IsOn => PreBoosterManager.IsPreBoosterModuleActive && PreBoosterManager.IsConsecutiveWinActive;

    /// <summary>A win: the lost-step mark is cleared and the step rises, up to the number of steps.</summary>
    public void IncreaseStepId()
    {
        if (!IsOn) return;
        CurrentGame.PotentialConsecutiveWinStepLost = false;
        PreBoosterUserDataManager.ConsecutiveWinStepId += 1;
        PreBoosterUserDataManager.ConsecutiveWinStepIDUnClamped += 1;
        Send(StepReachedEvent, PreBoosterUserDataManager.ConsecutiveWinStepId, PreBoosterUserDataManager.ConsecutiveWinStepIDUnClamped);
    }

    /// <summary>A retry, a try-again or a quit: the lost-step mark is cleared and the streak starts over.</summary>
    public void ResetSteps()
    {
        if (!IsOn) return;
        CurrentGame.PotentialConsecutiveWinStepLost = false;
        Send(StepResetEvent, PreBoosterUserDataManager.ConsecutiveWinStepId, PreBoosterUserDataManager.ConsecutiveWinStepIDUnClamped);
        PreBoosterUserDataManager.ConsecutiveWinStepId = 0;
        PreBoosterUserDataManager.ConsecutiveWinStepIDUnClamped = 0;
    }

    /// <summary>
    /// The level start: the bag of <paramref name="step"/> (-1: the current step) flies in and sends its props; at
    /// step 0 there is no bag. <paramref name="onComplete"/> runs once every prop has landed.
    /// </summary>
    public void SendBag(int step, Action onComplete)
    {
        if (!IsOn)
        {
            onComplete();
            return;
        }
        int current = PreBoosterUserDataManager.ConsecutiveWinStepId;
        Send(BoosterUsedEvent, current, null);
        if (step == -1) step = current;
        if (step <= 0 || step > ConsecutiveWinConfigManager.Steps.Count || _bagTemplate == null)
        {
            if (step > 0) Log.Warning($"{LogTag} No prize bag for streak step {step}; none is sent.");
            onComplete();
            return;
        }

        var made = GameObject.Instantiate(_bagTemplate, Transform);
        var bag = made.GetComponent<ConsecutiveWinBag>();
        if (bag == null)
        {
            Log.Warning($"{LogTag} The prize bag template has no bag; none is sent.");
            EngineObject.Destroy(made);
            onComplete();
            return;
        }
        Bag = bag;
        bag.Transform.Position = bag._startPosition;
        bag.Transform.Rotation = QuaternionExt.Euler(bag._startRotation);
        bag.Init(step);
        Sounds.Play(SoundType.ConsecutiveWinBag);
        bag.Transform.TweenMove(bag._endPosition, bag.durationMultiplier * 0.75f).SetEase(Ease.OutBack)
            .OnComplete(() => bag.SendItems(onComplete));
    }

    private static void Send(string name, int step, int? streak)
    {
        var level = Level.Instance;
        var parameters = new OrvastiParams()
            .Add("step_index", step)
            .Add("level", Level.selectedIndex)
            .Add("level_id", level != null ? level.currentLevelIndex : -1);
        if (streak.HasValue) parameters.Add("cw_streak", streak.Value);
        GameServices.Event(name, parameters, -1);
    }
}
