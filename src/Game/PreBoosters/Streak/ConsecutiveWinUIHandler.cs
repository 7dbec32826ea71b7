using System.Globalization;
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// The win-streak panel of the pre-level popup: its unlock level until the streak is introduced, then the bag of
/// the current step (or the closed bag at step 0), the progress bar with a marker between steps, and "step/steps".
/// <see cref="PlayFtue"/> is the unlock animation the tutorial plays.
/// </summary>
public sealed class ConsecutiveWinUIHandler : Behaviour
{
    public const float MinProgressBarPos = -260f;
    public const float MaxProgressBarPos = 0f;
    public const string UnlockLabel = "Unlocks at level";

    public GameObject? _stickmanVisual;
    public ConsecutiveWinUiElement? _bagVisualizer;
    public GameObject? _closedBag;
    public Label? _unlockLevelText;
    public Image? _locked;
    public Image? _unlocked;
    public Transform? _stepBarParent;
    public Template? _stepBarTemplate;
    public GameObject? _lockedItemsContainer;
    public GameObject? _unlockedItemsContainer;
    public Transform? _progressBar;
    public Label? _progressBarText;
    public float xOffset = 150f;

    public void Initialize()
    {
        var config = ConsecutiveWinConfigManager.Config;
        if (_unlockLevelText != null)
            _unlockLevelText.Text = UnlockLabel + " " + (config?.EnableLevel ?? 0).ToString(CultureInfo.InvariantCulture);
        if (!PreBoosterManager.IsConsecutiveWinActive || !PreBoosterUserDataManager.ConsecutiveWinIsFTUEDone) return;
        int steps = ConsecutiveWinConfigManager.Steps.Count;
        if (steps == 0) return;
        int step = PreBoosterUserDataManager.ConsecutiveWinStepId;
        ShowProgress(step, steps);
        _lockedItemsContainer?.SetActive(false);
        _unlockedItemsContainer?.SetActive(true);
        _stickmanVisual?.SetActive(false);
        bool bag = step > 0;
        _closedBag?.SetActive(!bag);
        if (_bagVisualizer != null)
        {
            _bagVisualizer.GameObject.SetActive(bag);
            if (bag) _bagVisualizer.Init(step);
        }
    }

    // the markers (made once), "step/steps" and the bar
    private void ShowProgress(int step, int steps)
    {
        var bar = _progressBar?.LocalPosition ?? Vector3.Zero;
        if (_stepBarParent != null && _stepBarTemplate != null && _stepBarParent.ChildCount < steps - 1)
        {
            for (int i = 1; i < steps; i++)
            {
                var marker = _stepBarTemplate.Instantiate(_stepBarParent);
                Place(marker, new Vector3(MinProgressBarPos + 260f * i / steps + xOffset, bar.Y, bar.Z));
            }
        }
        if (_progressBarText != null)
            _progressBarText.Text = step.ToString(CultureInfo.InvariantCulture) + "/" + steps.ToString(CultureInfo.InvariantCulture);
        if (_progressBar != null)
        {
            float x = MinProgressBarPos + (MaxProgressBarPos - MinProgressBarPos) * Math.Clamp((float)step / steps, 0f, 1f);
            // through its rectangle: the introduction fills the bar while it is still hidden, and a hidden
            // rectangle's first layout would put a bare transform move back
            Place(_progressBar.GameObject, new Vector3(x, bar.Y, bar.Z));
        }
    }

    /// <summary>Puts a made object at a local position; an interface element through its rectangle, which its layout keeps.</summary>
    internal static void Place(GameObject made, Vector3 local)
    {
        if (made.Rect() is { } rect) rect.AnchoredPosition3D = local;
        else made.Transform.LocalPosition = local;
    }

    /// <summary>The unlock animation: the lock shakes open and fades, the stick-man gives way to the closed bag.</summary>
    public void PlayFtue()
    {
        // what the unlocked look will show, filled before it comes
        int steps = ConsecutiveWinConfigManager.Steps.Count;
        if (steps > 0) ShowProgress(PreBoosterUserDataManager.ConsecutiveWinStepId, steps);
        if (_locked == null || _unlocked == null) return;
        var locked = _locked;
        var unlocked = _unlocked;
        locked.Transform.TweenLocalRotate(new Vector3(0f, 0f, -20f), 0.2f).SetDelay(0.2f).SetTarget(this).OnComplete(() =>
        {
            locked.GameObject.SetActive(false);
            unlocked.GameObject.SetActive(true);
            unlocked.Alpha = 1f;
            var start = unlocked.Transform.LocalPosition;
            Tweens.Value(a => unlocked.Alpha = a, 1f, 0f, 0.2f).SetDelay(0.5f).SetEase(Ease.Linear).SetTarget(this);
            unlocked.Transform.TweenLocalMoveY(start.Y - 1f, 0.2f).SetDelay(0.2f).SetEase(Ease.Linear).SetTarget(this).OnComplete(() =>
            {
                unlocked.GameObject.SetActive(false);
                ShowUnlocked();
            });
        });
    }

    private void ShowUnlocked()
    {
        if (_stickmanVisual != null)
        {
            var closed = _closedBag;
            _stickmanVisual.Transform.TweenScale(0f, 0.2f).SetEase(Ease.InBack).SetTarget(this).OnComplete(() =>
            {
                if (closed == null) return;
                closed.SetActive(true);
                closed.Transform.LocalScale = Vector3.Zero;
                closed.Transform.TweenScale(0.7f, 0.2f).SetEase(Ease.OutBack).SetTarget(this);
            });
        }
        if (_lockedItemsContainer != null)
        {
            var lockedItems = _lockedItemsContainer;
            var unlockedItems = _unlockedItemsContainer;
            lockedItems.Transform.TweenScale(0f, 0.2f).SetEase(Ease.OutBack).SetTarget(this).OnComplete(() =>
            {
                lockedItems.SetActive(false);
                if (unlockedItems == null) return;
                unlockedItems.SetActive(true);
                unlockedItems.Transform.LocalScale = Vector3.Zero;
                unlockedItems.Transform.TweenScale(1f, 0.2f).SetEase(Ease.OutBack).SetTarget(this);
            });
        }
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}
