using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

/// <summary>
/// Introduces an in-level booster at the level where it unlocks. Closed, it gives the booster's free stock (once until
/// the next win; its icons fly to the button) and one free use, whose arrival starts the booster's tutorial.
/// </summary>
public sealed partial class NewBoosterPopup : Popup<NewBoosterPopup>
{
    public const string TemplateName = "NewBoosterPopup";
    public const string ObjectName = "New Booster Popup";
    public const string FreeBoosterGivenKey = "FreeBoosterGiven";
    public const float FlightGap = 0.1f;
    public const float FlightDuration = 0.75f;
    public const float FadeDuration = 0.5f;
    public const float GivenDestroyDelay = 0.6f;
    public const float IconEndScale = 3f / 7f;

    private const string LogTag = "[NewBoosterPopup]";

    /// <summary>The class's touch-lock key, taken when the popup is created.</summary>
    public static readonly object touchLockObject = new();

    private static readonly PopupOptions ShowOptions = new() { TouchLockObject = touchLockObject, TimerLock = false, Sound = false };

    /// <summary>The popup is open.</summary>
    public static bool isActive => IsActive;

    /// <summary>The free stock of the introduced booster has been given since the last win (preference "FreeBoosterGiven").</summary>
    public static bool FreeBoosterGiven
    {
        get => Prefs.GetInt(FreeBoosterGivenKey, 0) == 1;
        set => Prefs.SetInt(FreeBoosterGivenKey, value ? 1 : 0);
    }

    public Image? icon;
    public Image? BG;
    public Label? BoosterText;
    public Label? BoosterName;
    public Button? closeButton;

    /// <summary>The record's index among the level flow's booster records; -1 when it is not one of them.</summary>
    public int popupIndex = -1;

    public Booster? currentBooster;

    private PopupConfig? _config;

    /// <summary>Opens the popup for a booster's unlock record.</summary>
    public static void Show(PopupConfig popupConfig)
    {
        if (popupConfig == null) return;
        Open(ResourceOptimizer.NewBoosterPopup ?? Templates.Get(TemplateName), ObjectName, ShowOptions, p => p.Fill(popupConfig));
    }

    private void Fill(PopupConfig config)
    {
        _config = config;
        popupIndex = Level.GameFlowConfig?.boosters.IndexOf(config) ?? -1;
        if (icon != null && !string.IsNullOrEmpty(config.icon)) icon.Sprite = GameIcons.Icon(config.icon);
        if (BoosterText != null) BoosterText.Text = config.text;
        if (BoosterName != null) BoosterName.Text = config.name;
    }

    /// <summary>
    /// The popup's button: the free stock (stored now, its icons only raise the count shown as they land) unless it
    /// was given since the last win, then the free use and the tutorial; the popup fades and goes.
    /// </summary>
    public void HideScreen()
    {
        if (!isActive || IsHiding) return;
        BeginOwnClose(releaseTouch: true);
        Sounds.Play(SoundType.UI);
        Haptics.Light();

        float destroyDelay = 0f;
        currentBooster = FindBooster();
        if (currentBooster != null)
        {
            var booster = currentBooster;
            int stored = Math.Max(0, booster.Count);
            if (FreeBoosterGiven)
            {
                SendIcons(true);
                destroyDelay = GivenDestroyDelay;
            }
            else
            {
                int n = Math.Max(0, FreeAmount(booster.Kind));
                // the stock is stored with the flag, so quitting while the icons fly loses nothing
                FreeBoosterGiven = true;
                booster.Count = stored + n;
                booster.virtualCount = stored;
                booster.UpdateVisuals(null, true);
                GameServices.Save();
                for (int i = 0; i < n; i++) After(i * FlightGap, () => SendIcons(false));
                After((n + 1) * FlightGap, () => SendIcons(true));
                destroyDelay = (n + 1) * FlightGap + 0.5f;
            }
            GameServices.Transaction(booster.BoosterName, 3, 3 + stored, booster.BoosterName + "_tutorial", -1);
        }

        var go = GameObject;
        UnlockPopups.FadeOut(this, BG, FadeDuration, () => Tweens.DelayedCall(destroyDelay, () => Destroy(go)).SetUpdate(TweenUpdate.Unscaled));
    }

    /// <summary>The button of the record's booster on the bar; a record that is not a booster's, or no bar, is said and gives nothing.</summary>
    private Booster? FindBooster()
    {
        var bar = BoosterController.Instance;
        if (popupIndex < 0 || _config == null)
        {
            Log.Warning($"{LogTag} \"{_config?.name}\" is not among the level flow's booster records; nothing is given.");
            return null;
        }
        if (!bar.IsAlive())
        {
            Log.Warning($"{LogTag} No booster bar in this level; nothing is given for \"{_config.name}\".");
            return null;
        }
        foreach (var b in bar!.boosterInstances)
            if (b.IsAlive() && b.UnlockRecordName == _config.name) return b;
        Log.Warning($"{LogTag} The booster bar has no button for \"{_config.name}\"; nothing is given.");
        return null;
    }

    /// <summary>The free stock of a booster by kind (time freeze, propeller, magnet).</summary>
    public static int FreeAmount(BoosterKind kind)
    {
        var remote = Level.RemoteDefaultConfig;
        return kind switch
        {
            BoosterKind.TimeFreeze => remote.timeFreezeFreeAmount,
            BoosterKind.Propeller => remote.propellerFreeAmount,
            _ => remote.magnetFreeAmount,
        };
    }

    private void After(float seconds, Action action)
    {
        if (seconds <= 0f) action();
        else Tweens.DelayedCall(seconds, action).SetUpdate(TweenUpdate.Unscaled).SetTarget(this);
    }

    /// <summary>
    /// One icon's flight from the popup's icon to the booster's button. A stock icon raises the count shown (the stock
    /// is stored already); the free-use icon gives the free use and then starts the tutorial.
    /// </summary>
    public void SendIcons(bool free)
    {
        var booster = currentBooster;
        if (icon == null || !booster.IsAlive() || !this.IsAlive()) return;
        var copy = GameUi.Image(GameObject.Rect()!, "Flying Icon", icon.Sprite ?? GameIcons.Icon("question"));
        copy.RaycastTarget = false;
        copy.RectTransform.SizeDelta = icon.RectTransform.SizeDelta;
        var t = copy.Transform;
        t.Position = icon.Transform.Position;
        t.LocalScale = insideBgr != null ? insideBgr.Transform.LocalScale : Vector3.One;
        t.TweenScale(IconEndScale, FlightDuration).SetEase(Ease.InOutQuad).SetUpdate(TweenUpdate.Unscaled);
        t.TweenMove(booster!.Transform.Position, FlightDuration).SetEase(Ease.InOutQuad).SetUpdate(TweenUpdate.Unscaled).OnComplete(() =>
        {
            if (booster.IsAlive())
            {
                if (free) booster.GetBooster(true);
                else booster.IncreaseVirtualCount();
                booster.Transform.TweenPunchScale(new Vector3(-0.05f), 0.1f, 10, 1f).SetUpdate(TweenUpdate.Unscaled);
            }
            if (!t.IsAlive()) return;
            t.TweenPunchScale(new Vector3(0.05f), 0.1f, 10, 1f).SetUpdate(TweenUpdate.Unscaled).OnComplete(() =>
            {
                if (t.IsAlive()) Destroy(t.GameObject);
                if (free && booster.IsAlive()) BoosterController.Instance?.StartTutorial(booster);
            });
        });
    }
}
