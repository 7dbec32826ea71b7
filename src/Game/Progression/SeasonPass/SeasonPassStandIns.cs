using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Progression;

// Temporary stand-in until the season-pass popup and its track are built: it does nothing.
public sealed class SeasonPassPopup : Behaviour
{
    /// <summary>The popup's exit button was pressed.</summary>
    public event Action? ExitClicked;

    public void Init(bool animate) { }

    public void Open() { }

    public void Hide() { }

    public void PlayGoldUnlock() { }

    public void RebuildForNewSeason() { }

    public void ClaimFTUEItem() { }

    internal void RaiseExitClicked() => ExitClicked?.Invoke();
}

// Temporary stand-in until the season-pass tutorial is built: starting it marks it done.
public sealed class SeasonPassFTUE : Behaviour
{
    public void StartTutorial() => CompleteWithoutView();

    internal static void CompleteWithoutView()
    {
        Log.Info("[SeasonPass] Tutorial (not built yet): marked done.");
        SpUserDataManager.IsFTUEDone = true;
    }
}

// Temporary stand-in until the main menu's token bar is built: it shows nothing.
public sealed class MMTokenProgressBar : Behaviour
{
    public Transform? TokenIconTarget;
    public Transform? MainButtonRect;

    /// <summary>Replays the tokens won since the bar last showed them.</summary>
    public void CalculateMainMenuTokenProgress() { }

    /// <summary>Shows the current progress without animation.</summary>
    public void RefreshInstantly() { }
}

// Temporary stand-in until the gold-pass offer popup is built: it is never open; showing it asks the shop for the
// gold track at once.
public sealed class SeasonPassOfferPopup : Behaviour
{
    public const string GoldPassOfferId = "com.morvgames.skelvane.season_pass";

    private static readonly SceneStatic<SeasonPassOfferPopup?> ActiveSlot = new("SeasonPassOfferPopup.activePopup");

    public static SeasonPassOfferPopup? ActivePopup => ActiveSlot.Value;

    /// <summary>The offer's purchase, with the activation source the opener set.</summary>
    public static void Show()
    {
        var source = SeasonPassManager.Instance.IsAlive() ? SeasonPassManager.Instance!.GoldPassActivationSource : "";
        Log.Info($"[SeasonPass] Gold-pass offer popup (not built yet): buying the gold track from \"{source}\".");
        Systems.Shop.ShopController.TryGettingOffer(GoldPassOfferId, source ?? "", null);
    }

    public void HideClass()
    {
        if (ActiveSlot.Value == this) ActiveSlot.Value = null;
        Destroy(GameObject);
    }
}

/// <summary>
/// Temporary stand-ins until the season-pass popups are built. Each is shown in the main menu only: it logs, does at
/// once what its closing does, and hands over to what follows its closing on the next frame (a reload first drops it).
/// </summary>
public abstract class SeasonPassFlowPopup : Behaviour
{
    private Action? _closed;
    private Action? _release;
    private bool _done;

    protected static bool CanShow => SceneTransition.LoadingScene == SceneToLoad.MainMenu;

    /// <summary>Replaces the open instance of this popup with a new one that runs <paramref name="closed"/> next frame.</summary>
    protected static T Open<T>(SceneStatic<T?> slot, string name, Action closed) where T : SeasonPassFlowPopup, new()
    {
        var open = slot.Value;
        if (open.IsAlive()) Destroy(open!.GameObject);
        var popup = new GameObject(name).AddComponent<T>();
        popup._closed = closed;
        popup._release = () =>
        {
            if (slot.Value == popup) slot.Value = null;
        };
        slot.Value = popup;
        return popup;
    }

    protected override void OnDestroy() => _release?.Invoke();

    protected override void Update()
    {
        if (_done) return;
        _done = true;
        Destroy(GameObject);
        try { _closed?.Invoke(); }
        catch (Exception ex) { Log.Error($"[SeasonPass] Closing {GameObject.Name} failed: {ex}"); }
    }

    protected static void ContinueEndFlow() => SeasonPassManager.Instance?.HandleSeasonEndFlow();
}

public sealed class SeasonPassEndPopup : SeasonPassFlowPopup
{
    private static readonly SceneStatic<SeasonPassEndPopup?> ActiveSlot = new("SeasonPassEndPopup.activePopup");

    public static SeasonPassEndPopup? ActivePopup => ActiveSlot.Value;

    public static void Show()
    {
        if (!CanShow) return;
        Log.Info("[SeasonPass] Season-end popup (not built yet): closed at once.");
        SpUserDataManager.IsEndOfSeasonPopupShown = true;
        Open(ActiveSlot, "GoldPass_Finished", ContinueEndFlow);
    }
}

public sealed class BonusBankClaimPopup : SeasonPassFlowPopup
{
    private static readonly SceneStatic<BonusBankClaimPopup?> ActiveSlot = new("BonusBankClaimPopup.activePopup");

    public static BonusBankClaimPopup? ActivePopup => ActiveSlot.Value;

    /// <summary>The bank's coins: the Amount of the first reward of the bank record.</summary>
    public static int BankAmount => SpConfigManager.BonusBankConfig?.ItemsToEarn is { Count: > 0 } items ? items[0]?.Amount ?? 0 : 0;

    public static void Show()
    {
        if (!CanShow) return;
        int amount = BankAmount;
        Log.Info($"[SeasonPass] Bonus-bank popup (not built yet): {amount} coins claimed at once.");
        using (SpUserDataManager.DeferSaves())
        {
            SpUserDataManager.IsBonusBankPopupShown = true;
            SpUserDataManager.BonusBankState = BonusBankState.Claimed;
        }
        if (amount > 0) CurrentGame.ChangeMoney(amount, "BonusBank", false, Level.selectedIndex);
        GameServices.Event("battlepass_bank_claimed", new OrvastiParams()
            .Add("tier", SpUserDataManager.CurrentLevelId)
            .Add("battle_pass_no", SpConfigManager.SeasonId)
            .Add("golden_ticket_activated", SpUserDataManager.HasGoldPass ? 1 : 0)
            .Add("amount", amount), -1);
        UIManager.SpawnCoins(amount, null);
        Open(ActiveSlot, "BonusBank_Claim_Popup", ContinueEndFlow);
    }
}

public sealed class SeasonPassUnclaimedRewardsPopup : SeasonPassFlowPopup
{
    private static readonly SceneStatic<SeasonPassUnclaimedRewardsPopup?> ActiveSlot = new("SeasonPassUnclaimedRewardsPopup.activePopup");

    public static SeasonPassUnclaimedRewardsPopup? ActivePopup => ActiveSlot.Value;

    /// <summary>The kinds shown (and claimed).</summary>
    public List<ItemType> rewards = [];

    public static void Show()
    {
        if (!CanShow) return;
        var kinds = SpUserDataManager.GetUnclaimedRewards().Keys.ToList();
        Log.Info($"[SeasonPass] Unclaimed-rewards popup (not built yet): {kinds.Count} kinds claimed at once.");
        SpUserDataManager.IsUnclaimedRewardsPopupShown = true;
        SeasonPassManager.Instance?.ClaimUnclaimedRewards();
        var popup = Open(ActiveSlot, "GoldPass_Finished_Rewards", () =>
        {
            if (kinds.Count > 0 && SeasonPassManager.Instance.IsAlive()) SeasonPassManager.Instance!.PlayUnclaimedRewardsAnimation(kinds);
            else ContinueEndFlow();
        });
        popup.rewards = kinds;
    }
}

public sealed class NewSeasonArrivedPopup : SeasonPassFlowPopup
{
    private static readonly SceneStatic<NewSeasonArrivedPopup?> ActiveSlot = new("NewSeasonArrivedPopup.activePopup");

    public static NewSeasonArrivedPopup? ActivePopup => ActiveSlot.Value;

    public static void Show()
    {
        if (!CanShow) return;
        GameServices.Event("battle_pass_activated", SeasonPassManager.WithSeasonDates(new OrvastiParams())
            .Add("battle_pass_no", SpUserDataManager.SeasonId)
            .Add("total_steps", SpConfigManager.StepCount)
            .Add("tier", SpUserDataManager.CurrentLevelId), -1);
        Log.Info($"[SeasonPass] New-season popup (not built yet): season {SpUserDataManager.SeasonId}, closed at once.");
        SpUserDataManager.NeedToShowSeasonNewSeasonStartedPopup = false;
        Open(ActiveSlot, "GoldPass_Arrived", () =>
        {
            ContinueEndFlow();
            SeasonPassManager.Instance?.OnSeasonPassButtonClicked();
        });
    }
}

public sealed class SeasonPassPurchaseCompletedPopup : SeasonPassFlowPopup
{
    private static readonly SceneStatic<SeasonPassPurchaseCompletedPopup?> ActiveSlot = new("SeasonPassPurchaseCompletedPopup.activePopup");

    public static SeasonPassPurchaseCompletedPopup? ActivePopup => ActiveSlot.Value;

    public static void Show()
    {
        if (!CanShow) return;
        Log.Info("[SeasonPass] Gold-pass thank-you popup (not built yet): closed at once.");
        SpUserDataManager.IsPurchasePopupShown = true;
        Open(ActiveSlot, "GoldPassPurchaseCompletedPopup", () => SeasonPassManager.Instance?.GoldPassUnlockAnimation());
    }
}
