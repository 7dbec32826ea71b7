using System.Collections;
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>The three in-level boosters, in the order the fly-in templates and the shop's callers count them.</summary>
public enum BoosterKind
{
    TimeFreeze = 0,
    Propeller = 1,
    Magnet = 2,
}

/// <summary>
/// A button of the booster bar: its looks (locked with the unlock level, uses left, a free use, plus marks when none
/// is left), the stored count, the tap (start the booster, or open the coin purchase when none is left), spending
/// one use when the effect begins, cancelling and deactivating, the one-waiting-booster-at-a-time rule, the darkening
/// sheet and the tutorial visuals. An instant booster (the time freeze) acts at once; the others wait for a press on
/// the board, show their title in the top bar and grey the other buttons meanwhile.
/// </summary>
public abstract class Booster : Behaviour, ISelectionBooster
{
    public const string TimeFreezeName = "booster_time_freeze";
    public const string PropellerName = "booster_propeller";
    public const string MagnetName = "booster_magnet";

    /// <summary>The unlock caption; its one placeholder is the unlock level.</summary>
    public const string LockedCaption = "Level {0}";

    public int unlockLevel;
    public int currentLevel;

    public Image? activeIcon;
    public Image? countBG;
    public Image? freeBG;
    public Image? plus;
    public Image? plus2;

    /// <summary>The unlocked background; the bar gives it the level's difficulty look.</summary>
    public Image? activeBG;

    public Image? inactiveBG;
    public Image? lockBG;
    public Image? lockIcon;

    /// <summary>The glow while the booster is active and waits for a choice.</summary>
    public Image? highlight;

    public ArrowPointer? tutorialArrow;
    public Label? countText;
    public Label? levelReqText;
    public Label? freeText;

    public bool unlocked;

    /// <summary>One free use is granted; not stored, lost with the scene.</summary>
    public bool free;

    /// <summary>The button became usable with the level's first move.</summary>
    public bool levelStarted;

    public bool instantApplied;
    public bool disabled;
    public bool onTutorial;

    public int cost;
    public int buyCount;

    /// <summary>Preference key of the count and the booster's name in analytics.</summary>
    public string BoosterName = "";

    public string UITitle = "";
    public string UIDescription = "";
    public string buyDescription = "";

    public BoosterController? controller;

    /// <summary>An effect of the button the booster logic does not drive.</summary>
    public UIParticle? particle;

    /// <summary>Plays while the booster is active.</summary>
    public UIParticle? particleHighlighted;

    public UIParticleCameraSetter? cameraSetter;
    public UIParticleCameraSetter? cameraSetterHighlight;

    /// <summary>The graphics faded as a group (built by <see cref="Init"/>).</summary>
    public List<Graphic> visuals = [];

    public Coroutine? mainCR;

    /// <summary>A waiting booster's target is chosen: from then on it can no longer be cancelled.</summary>
    public bool boosterUsed;

    public MeshRenderer? screenDarkener;
    public BoosterButtonDeactivator? buttonDarkener;

    /// <summary>The count the badge shows while fly-in icons are still arriving.</summary>
    public int virtualCount;

    public Tween highlightTween;
    public Tween scaleTween;

    public Button? button;

    /// <summary>Index of the template the bar made this button from.</summary>
    public int templateIndex = -1;

    private static readonly Color HighlightColor = Color.Hex("#FFF4A8");

    private Action? _resetScale;

    /// <summary>Which booster this is.</summary>
    public abstract BoosterKind Kind { get; }

    /// <summary>The name of the booster's unlock record in the level flow.</summary>
    public string UnlockRecordName => Kind switch
    {
        BoosterKind.TimeFreeze => GameFlowConfig.TimeFreezeName,
        BoosterKind.Propeller => GameFlowConfig.PropellerName,
        _ => GameFlowConfig.MagnetName,
    };

    /// <summary>
    /// The stored count (0 when never stored). Writing stores the value as it is, reporting nothing; a count below 0
    /// is never stored.
    /// </summary>
    public int Count
    {
        get => CurrentGame.GetBoosterCount(BoosterName);
        set => CurrentGame.SetBoosterCount(BoosterName, Math.Max(0, value), false, "buy");
    }

    /// <summary>A use can be spent: uses left (a count below 0, as a bad cloud value may bring, counts as none) or a free one.</summary>
    public bool HasUse => Count > 0 || free;

    private static List<Booster>? ActiveList => Level.Instance.IsAlive() ? Level.Instance!.ActiveBoosters : null;

    /// <summary>The booster is in the level's active list.</summary>
    public bool IsActive => ActiveList?.Contains(this) ?? false;

    // ---- set-up ----

    /// <summary>The button's set-up at level start: lock state, looks, and the 60 % wait for the first move unless this is its unlock level.</summary>
    public virtual void Init(Sprite? boosterIcon, Canvas? canvas)
    {
        currentLevel = Level.selectedIndex;
        unlocked = currentLevel >= unlockLevel;
        visuals = [];
        AddVisual(countBG);
        AddVisual(freeBG);
        AddVisual(plus);
        AddVisual(plus2);
        AddVisual(activeBG);
        AddVisual(countText);
        AddVisual(freeText);
        if (unlocked) AddVisual(activeIcon);
        UpdateVisuals(boosterIcon, false);
        if (cameraSetter != null) cameraSetter.popupCanvas = canvas;
        if (cameraSetterHighlight != null) cameraSetterHighlight.popupCanvas = canvas;
        controller = BoosterController.Instance;
        // on its unlock level the button stays fully usable before the first move: its tutorial runs there
        if (unlockLevel != currentLevel) StartCoroutine(LevelStartFade());
    }

    private void AddVisual(Graphic? g)
    {
        if (g != null) visuals.Add(g);
    }

    private IEnumerator LevelStartFade()
    {
        FadeVisuals(0.6f, 0f);
        while (!Level.FirstMoveMade) yield return null;
        levelStarted = true;
        FadeVisuals(1f, 0.3f);
    }

    // ---- the overridable slots ----

    /// <summary>The booster's main routine; the base waits one frame.</summary>
    public virtual IEnumerator MainCR()
    {
        yield return null;
    }

    /// <summary>Leaves the active state: the normal top bar comes back for a waiting booster, and the booster leaves the active list.</summary>
    public virtual void Deactivate()
    {
        if (!instantApplied)
        {
            ToggleTopBars(false);
            RemoveFromSelection();
        }
        ActiveList?.Remove(this);
        mainCR = null;
    }

    /// <summary>Aborts the active booster without spending: the glow goes, the button punches, the others come back.</summary>
    public virtual void Cancel()
    {
        FadeHighlight(0f, 0.1f);
        Punch(0.2f, 0.2f, 1);
        StopHighlightParticles();
        if (mainCR != null) StopCoroutine(mainCR);
        controller?.ToggleOtherBoosters(this, false);
        Deactivate();
    }

    /// <summary>A press on the board while the booster waits for its choice; the base does nothing.</summary>
    public virtual void HandleSelection() { }

    /// <summary>Reads <see cref="buyCount"/> from the remote values; the base does nothing.</summary>
    public virtual void SetCount() { }

    /// <summary>Shows or hides the tutorial's arrow, hint panel and top darkener; showing also lays the darkening sheet.</summary>
    public virtual void TutorialVisuals(bool toggle)
    {
        tutorialArrow?.Toggle(toggle);
        if (controller != null)
        {
            controller.tutorialTextArea?.SetActive(toggle);
            if (controller.tutorialTopDarkener != null) controller.tutorialTopDarkener.Enabled = toggle;
        }
        if (toggle) CreateDarkener();
    }

    /// <summary>Ends the target highlighting; the base does nothing.</summary>
    public virtual void StopHighlight() { }

    // ---- the tap ----

    /// <summary>The button's tap.</summary>
    public void Click()
    {
        if (disabled) return;
        bool active = IsActive;
        // a second tap on a waiting booster takes it back, nothing spent
        if (!onTutorial && !boosterUsed && active && !instantApplied)
        {
            Cancel();
            return;
        }
        if (!unlocked) return;
        // before the first move only the booster that unlocks on this level can be used
        if (!levelStarted && Level.selectedIndex != unlockLevel) return;
        if (active) return;
        Sounds.Play(SoundType.UI);
        Haptics.Light();
        if (HasUse) Activate();
        else BuyBooster();
    }

    /// <summary>Starts the booster; a second waiting booster beside one already waiting or in effect is refused.</summary>
    public void Activate()
    {
        var list = ActiveList;
        if (list == null) return;
        if (!instantApplied)
            foreach (var b in list)
                if (b.IsAlive() && !b.instantApplied) return;
        list.Add(this);
        ShowTopBarIcon();
        ActivateEffect();
        if (!instantApplied)
        {
            Level.Instance!.InputManager.RemoveBrickFromHand();
            ToggleBoosterUI(true);
            controller?.ToggleOtherBoosters(this, true);
            AddToSelection();
        }
        mainCR = StartCoroutine(MainCR());
    }

    /// <summary>The top bar's icon shows this booster's unlock record's icon, found by name.</summary>
    private void ShowTopBarIcon()
    {
        var bar = controller;
        if (bar == null || bar.boosterUIicon == null) return;
        var record = bar.UnlockRecordOf(this);
        if (record == null) return;
        if (!string.IsNullOrEmpty(record.icon)) bar.boosterUIicon.Sprite = GameIcons.Icon(record.icon);
    }

    public void ActivateEffect()
    {
        Punch(0.2f, 0.2f, 1);
        if (!instantApplied) FadeHighlight(1f, 0.2f);
        if (particleHighlighted != null) particleHighlighted.Init(HighlightColor);
    }

    /// <summary>The normal top bar or, while a booster waits, the booster's title and explanation.</summary>
    public void ToggleBoosterUI(bool activate)
    {
        ToggleTopBars(activate);
        if (!activate || controller == null) return;
        if (controller.title != null) controller.title.Text = UITitle;
        if (controller.explanation != null) controller.explanation.Text = UIDescription;
    }

    private void ToggleTopBars(bool boosterShown)
    {
        if (controller == null) return;
        controller.top?.SetActive(!boosterShown);
        controller.topBooster?.SetActive(boosterShown);
    }

    /// <summary>
    /// Spends one use as the effect begins: analytics, the level's first move if none was made, the glow off, then the
    /// free use or one stored use, and a cloud save. A free use reports amount −1 with the count it leaves unchanged.
    /// </summary>
    public void SpendBooster()
    {
        var parameters = new OrvastiParams().Add("level", Level.selectedIndex).Add("booster", BoosterName);
        GameServices.Event("booster_used", parameters, -1);
        int count = Math.Max(0, Count);
        GameServices.Transaction(BoosterName, -1, free ? count : count - 1, BoosterName + "_use", -1);
        Level.Instance?.OnFirstMoveMade();
        FadeHighlight(0f, 0.1f);
        StopHighlightParticles();
        if (free) free = false;
        else Count = count - 1;
        UpdateVisuals(null, false);
        GameServices.Save();
    }

    /// <summary>No use left: the button punches and the coin purchase opens.</summary>
    public void BuyBooster()
    {
        Punch(0.2f, 0.2f, 1);
        BoosterPopup.Show(this);
    }

    /// <summary>Grants one use: the free use, or one more stored; then the button refreshes.</summary>
    public void GetBooster(bool isFree)
    {
        if (isFree) free = true;
        else Count = Math.Max(0, Count) + 1;
        UpdateVisuals(null, false);
    }

    /// <summary>
    /// Refreshes the button: lock or unlocked looks, the count badge (the shown count while icons fly in, else the
    /// stored one), the free badge, the plus marks and the unlock caption. A missing icon keeps the current one.
    /// </summary>
    public void UpdateVisuals(Sprite? icon, bool isVirtually)
    {
        if (unlocked && icon != null && activeIcon != null) activeIcon.Sprite = icon;
        Show(activeBG, unlocked);
        Show(activeIcon, unlocked);
        Show(inactiveBG, !unlocked);
        Show(lockBG, !unlocked);
        Show(lockIcon, !unlocked);
        int stored = Math.Max(0, Count);
        if (!isVirtually) virtualCount = stored;
        int shown = isVirtually ? virtualCount : stored;
        Show(countBG, unlocked && shown > 0 && !free);
        Show(countText, unlocked && shown > 0 && !free);
        if (countText != null) countText.Text = shown.ToString(CultureInfo.InvariantCulture);
        Show(freeBG, free);
        Show(freeText, free);
        Show(plus, unlocked && !free && shown == 0);
        Show(plus2, unlocked && !free && shown == 0);
        Show(levelReqText, !unlocked);
        if (!unlocked && levelReqText != null) levelReqText.Text = string.Format(CultureInfo.InvariantCulture, LockedCaption, unlockLevel);
        buttonDarkener?.Init(unlocked ? ButtonType.Unlocked : ButtonType.Locked);
    }

    private static void Show(Graphic? g, bool on)
    {
        if (g != null) g.Enabled = on;
    }

    /// <summary>One more use shown on the badge, never more than are stored.</summary>
    public void IncreaseVirtualCount()
    {
        virtualCount = Math.Min(virtualCount + 1, Math.Max(0, Count));
        UpdateVisuals(null, true);
    }

    /// <summary>Fades every graphic of <see cref="visuals"/> still there to <paramref name="targetValue"/>.</summary>
    public void FadeVisuals(float targetValue, float duration)
    {
        foreach (var g in visuals) Fade(g, targetValue, duration);
    }

    /// <summary>Fades a graphic still there to <paramref name="alpha"/> (at once for no duration), ending a fade it was in.</summary>
    internal static void Fade(Graphic g, float alpha, float duration)
    {
        if (!g.IsAlive()) return;
        Tweens.Kill(g);
        if (duration <= 0f) g.Alpha = alpha;
        else Tweens.To(() => g.Alpha, a => g.Alpha = a, alpha, duration).SetEase(Ease.Linear).SetTarget(g);
    }

    /// <summary>The darkening sheet over the board, faded in to 0.8.</summary>
    public void CreateDarkener()
    {
        var template = controller?.screenDarkener;
        if (template == null) return;
        if (screenDarkener.IsAlive()) Destroy(screenDarkener!.GameObject);
        var parent = Level.Instance.IsAlive() ? Level.Instance!.Transform : null;
        var go = template.Instantiate(parent);
        var sheet = go.GetComponent<MeshRenderer>();
        if (sheet == null)
        {
            Log.Error($"[Boosters] The darkening sheet \"{template.Name}\" has no mesh renderer.");
            Destroy(go);
            return;
        }
        BoosterController.PlaceDarkener(go.Transform);
        screenDarkener = sheet;
        var material = sheet.Material;
        if (material == null) return;
        material.Color = material.Color.WithAlpha(0f);
        Tweens.To(() => material.Color.A, a => material.Color = material.Color.WithAlpha(a), BoosterController.DarkenerAlpha, 0.3f)
            .SetEase(Ease.Linear).SetTarget(sheet);
    }

    /// <summary>
    /// A waiting booster's choice is made: the use is marked and spent, the board stands still (every countdown and all
    /// touch under this booster's key, until <see cref="ReleaseBoard"/>), the highlight ends and the other buttons return.
    /// </summary>
    protected void TakeChoice()
    {
        boosterUsed = true;
        var level = Level.Instance;
        level?.SetTimerLock(this, true);
        level?.InputManager.DeactivateTouching(this);
        SpendBooster();
        StopHighlight();
        controller?.ToggleOtherBoosters(this, false);
    }

    /// <summary>The countdowns and touch held by <see cref="TakeChoice"/> go free; the booster is ready again.</summary>
    protected void ReleaseBoard()
    {
        boosterUsed = false;
        var level = Level.Instance;
        if (!level.IsAlive()) return;
        level!.SetTimerLock(this, false);
        level.InputManager.ActivateTouching(this);
    }

    /// <summary>
    /// The darkening sheet's alpha to 0 at once, by a zero-length fade; <paramref name="then"/> runs when that fade
    /// completes (at once when there is no sheet).
    /// </summary>
    protected void ClearDarkener(Action then)
    {
        var sheet = screenDarkener;
        if (!sheet.IsAlive() || sheet!.Material == null)
        {
            then();
            return;
        }
        var material = sheet.Material;
        Tweens.Kill(sheet);
        Tweens.To(() => material.Color.A, a => material.Color = material.Color.WithAlpha(a), 0f, 0f).SetTarget(sheet).OnComplete(then);
    }

    public void DisableButton()
    {
        disabled = true;
        if (buttonDarkener?.chosenImage != null) buttonDarkener.chosenImage.Enabled = true;
    }

    public void EnableButton()
    {
        disabled = false;
        if (buttonDarkener?.chosenImage != null) buttonDarkener.chosenImage.Enabled = false;
    }

    /// <summary>Does nothing.</summary>
    public void Locked() { }

    // ---- helpers ----

    /// <summary>Punches the button's scale from 1 (a running punch is finished first) and leaves it at 1.</summary>
    public void Punch(float strength, float duration, int vibrato)
    {
        scaleTween.Kill(true);
        Transform.LocalScale = Vector3.One;
        scaleTween = Transform.TweenPunchScale(new Vector3(strength), duration, vibrato, 1f).OnComplete(_resetScale ??= ResetScale);
    }

    private void ResetScale()
    {
        if (this.IsAlive()) Transform.LocalScale = Vector3.One;
    }

    private void FadeHighlight(float alpha, float duration)
    {
        highlightTween.Kill();
        var glow = highlight;
        if (glow == null) return;
        highlightTween = Tweens.To(() => glow.Alpha, a => glow.Alpha = a, alpha, duration).SetEase(Ease.Linear).SetTarget(glow);
    }

    private void StopHighlightParticles()
    {
        if (particleHighlighted != null) particleHighlighted.GameObject.SetActive(false);
    }

    private void AddToSelection()
    {
        if (Level.Instance?.InputManager is InputManager hand && !hand.ActiveSelectionBoosters.Contains(this))
            hand.ActiveSelectionBoosters.Add(this);
    }

    private void RemoveFromSelection()
    {
        if (Level.Instance?.InputManager is InputManager hand) hand.ActiveSelectionBoosters.Remove(this);
    }

    protected override void OnDestroy()
    {
        scaleTween.Kill();
        highlightTween.Kill();
        Tweens.Kill(this);
    }
}
