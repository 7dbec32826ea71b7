/*
 * Checks the season pass progress kept as JSON under one Prefs key: how it is first written, read
 * back, counted, carried over to a changed track and reset for the next season. SpUserDataManager
 * is static, so its calls act on the record loaded last. The fixture is built with loading off,
 * letting a test put its own text or track in place before it calls Load. Load reads the user
 * record first and the track second, because loading a track can move the progress already in
 * memory. Results are read from the manager and from the stored text.
 */
using Newtonsoft.Json.Linq;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.SeasonPass;

public sealed class UserDataTests : SeasonPassFixture
{
    public UserDataTests() : base(load: false) { }

    /// <summary>
    /// Takes the token total at which each step is reached, not the price of the single step: with
    /// 0, 40, 80 the last step stands at 80, which the bank tests below rely on.
    /// </summary>
    private static SeasonPassConfig Track(params int[] costs) => Json.Deserialize<SeasonPassConfig>(Tracks.Asset(costs))!;

    /// <summary>
    /// The record must be in memory before LoadConfig runs, since a changed track adjusts the
    /// current step and tokens there.
    /// </summary>
    private void Load()
    {
        SpUserDataManager.LoadUserData();
        SpConfigManager.LoadConfig(null);
    }

    [Fact]
    public void AFirstStartSavesANewRecordAndMakesTheStepRecordsOnFirstUse()
    {
        Orvasti.RegisterStorage(new PlayerSaveData());
        Assert.False(Prefs.HasKey(SpUserDataManager.UserDataKey));
        Load();

        var saved = JObject.Parse(Prefs.GetString(SpUserDataManager.UserDataKey));
        Assert.Equal(0, (int)saved["SeasonId"]!);
        Assert.Empty((JArray)saved["LevelData"]!);
        // UserLevelData shows what is stored, without creating anything. Reading LevelData,
        // further down, is what makes the ten step records, so the order of these checks matters.
        Assert.Empty(SpUserDataManager.UserLevelData);
        Assert.True(Orvasti.IsSavePending);

        var records = SpUserDataManager.LevelData;
        Assert.Equal(Enumerable.Range(0, 10), records.Select(r => r.Id));
        Assert.True(records[0].IsLevelAvailable);
        Assert.True(records[0].TierOf(SeasonPassTier.Free)!.IsAvailable);
        Assert.False(records[0].TierOf(SeasonPassTier.Gold)!.IsAvailable); // no gold pass
        Assert.All(records.Skip(1), r => Assert.False(r.IsLevelAvailable || r.Tiers.Values.Any(t => t.IsAvailable)));
    }

    [Fact]
    public void TheStoredFormNamesTiersAndKeepsTheMemberOrder()
    {
        Load();
        // The three flags open the step, open the tier and mark it claimed. The second call for
        // step 0 must add Gold to the existing record, not make a second one.
        SpUserDataManager.TryAddLevelData(0, SeasonPassTier.Free, true, true, true);
        SpUserDataManager.TryAddLevelData(0, SeasonPassTier.Gold, true, true, false);
        var text = Prefs.GetString(SpUserDataManager.UserDataKey);
        var root = JObject.Parse(text);
        // Compares the names as a sequence, so a member that is moved, renamed or added in the
        // stored record fails here.
        Assert.Equal(
            ["SeasonId", "IsSeasonEnd", "HasOnlineActivation", "CurrentLevelId", "CurrentTokenCount", "EarnedTokensForAnimation", "PopupData",
             "MainMenuData", "BonusBankData", "HasGoldPass", "IsFTUEDone", "IsIntroLevelReached", "IsEnableLevelReached",
             "IsPurchaseCompletedPopupShown", "IsEndOfSeasonPopupShown", "IsUnclaimedRewardsPopupShown", "IsBonusBankPopupShown",
             "NeedToShowSeasonNewSeasonStartedPopup", "PreviousGoldPassPurchases", "LevelData"],
            root.Properties().Select(p => p.Name));
        var expected = JToken.Parse("""{"Id": 0, "IsLevelAvailable": true, "Tiers": {"Free": {"Tier": 0, "IsAvailable": true, "IsClaimed": true}, "Gold": {"Tier": 1, "IsAvailable": true, "IsClaimed": false}}}""");
        Assert.True(JToken.DeepEquals(expected, root["LevelData"]![0]), root["LevelData"]![0]!.ToString());
        Assert.Contains("\n", text);

        // a record written elsewhere with members left out reads with the new record's values
        Prefs.SetString(SpUserDataManager.UserDataKey, """{"SeasonId": 4, "LevelData": [{"Id": 1, "Tiers": {"Gold": {"Tier": 1, "IsAvailable": true}}}]}""");
        // Only the record is read again; the track from Load stays. The Gold tier of step 1 is
        // open and has no claimed member, so it reads as unclaimed and gives the count of one.
        SpUserDataManager.LoadUserData();
        Assert.Equal(4, SpUserDataManager.SeasonId);
        Assert.Equal(BonusBankState.Locked, SpUserDataManager.BonusBankState);
        Assert.Equal(1, SpUserDataManager.UnclaimedRewardsCount);
    }

    [Fact]
    public void AStepPastTheTrackGetsNoRecordAndNothingIsSaved()
    {
        Load();
        var before = Prefs.GetString(SpUserDataManager.UserDataKey);
        // Storage is registered and a frame run after Load, so that a save still pending from the
        // load is not mistaken for one caused by the refused call.
        Orvasti.RegisterStorage(new PlayerSaveData());
        Host.Step(Frame);
        // The track's ids run from 0 to 9, which makes 10 the first one outside it.
        SpUserDataManager.TryAddLevelData(10, SeasonPassTier.Free, true, true, false);
        Assert.Equal(before, Prefs.GetString(SpUserDataManager.UserDataKey));
        Assert.False(Orvasti.IsSavePending);
        Assert.Null(SpUserDataManager.Find(10));
    }

    [Fact]
    public void UnclaimedRewardsAreCountedAndSummedByKind()
    {
        Load();
        SpUserDataManager.TryAddLevelData(2, SeasonPassTier.Free, true, true, false); // 30 coins
        SpUserDataManager.TryAddLevelData(2, SeasonPassTier.Gold, true, true, false); // a magnet
        SpUserDataManager.TryAddLevelData(5, SeasonPassTier.Free, true, true, false); // 60 coins
        SpUserDataManager.TryAddLevelData(6, SeasonPassTier.Free, true, true, true); // claimed
        SpUserDataManager.TryAddLevelData(7, SeasonPassTier.Free, true, false, false); // closed
        // Steps 2 and 5 give three open, unclaimed tiers, and their coins add up to 30 + 60 = 90.
        // The claimed step 6 and the closed step 7 add nothing to either result.
        Assert.Equal(3, SpUserDataManager.UnclaimedRewardsCount);
        Assert.Equal(new Dictionary<ItemType, int> { [ItemType.Coin] = 90, [ItemType.Magnet] = 1 }, SpUserDataManager.GetUnclaimedRewards());
    }

    [Fact]
    public void CoinsOfSeveralTiersSumTo350()
    {
        // The edited track has to be written before Load reads it. Steps 1 and 4 normally give 20
        // and 50 coins; they now give 100 and 250, hence 350.
        WriteResource(SpConfigManager.ResourcePath, Tracks.Asset(Tracks.Ten).Replace("\"Amount\": 20", "\"Amount\": 100").Replace("\"Amount\": 50", "\"Amount\": 250"));
        Load();
        SpUserDataManager.TryAddLevelData(1, SeasonPassTier.Free, true, true, false);
        SpUserDataManager.TryAddLevelData(4, SeasonPassTier.Free, true, true, false);
        Assert.Equal(350, SpUserDataManager.GetUnclaimedRewards()[ItemType.Coin]);
    }

    [Fact]
    public void RecordsOfStepsTheTrackNoLongerHasAreSkipped()
    {
        Load();
        // Put straight into the list because TryAddLevelData refuses a step outside the track. The
        // sum must then hold only the 10 coins of step 0.
        SpUserDataManager.UserData.LevelData.Add(new SeasonPassUserLevelData
        {
            Id = 40,
            IsLevelAvailable = true,
            Tiers = { [SeasonPassTier.Free] = new SeasonPassTierData { IsAvailable = true } },
        });
        SpUserDataManager.TryAddLevelData(0, SeasonPassTier.Free, true, true, false);
        Assert.Equal(new Dictionary<ItemType, int> { [ItemType.Coin] = 10 }, SpUserDataManager.GetUnclaimedRewards());
        Assert.True(Logs.Has(LogLevel.Warning, "Step 40 has a record but the track has no such step"));
    }

    [Fact]
    public void TheNextSeasonKeepsTheTutorialActivationLevelFlagsAndGoldPassSeasons()
    {
        Load();
        var old = SpUserDataManager.UserData;
        // Everything is moved away from its starting value first, so the checks can tell what the
        // reset carries over from what it clears.
        old.IsFTUEDone = old.HasOnlineActivation = old.IsEnableLevelReached = old.IsIntroLevelReached = true;
        old.HasGoldPass = old.IsSeasonEnd = old.IsEndOfSeasonPopupShown = old.IsBonusBankPopupShown = old.IsUnclaimedRewardsPopupShown = old.IsPurchaseCompletedPopupShown = true;
        old.CurrentTokenCount = 120;
        old.CurrentLevelId = 4;
        old.BonusBankData.State = BonusBankState.Claimed;
        old.PreviousGoldPassPurchases.Add(0);
        SpUserDataManager.PopulateLevelData(0);
        Now = Start.AddMonths(2);
        // Runs just past one poll interval so that the server timer takes in the new date before
        // the reset asks for the season. Two months after the start gives season 2.
        Host.RunFor(ServerTimer.PollInterval + 0.1f);

        SpUserDataManager.ResetForNextSeason();

        var next = SpUserDataManager.UserData;
        Assert.Equal(2, next.SeasonId);
        Assert.True(next.IsFTUEDone && next.HasOnlineActivation && next.IsEnableLevelReached && next.IsIntroLevelReached && next.NeedToShowSeasonNewSeasonStartedPopup);
        Assert.Equal([0], next.PreviousGoldPassPurchases);
        Assert.False(next.HasGoldPass || next.IsSeasonEnd || next.IsEndOfSeasonPopupShown || next.IsBonusBankPopupShown || next.IsUnclaimedRewardsPopupShown || next.IsPurchaseCompletedPopupShown);
        Assert.Equal((0, 0, BonusBankState.Locked), (next.CurrentTokenCount, next.CurrentLevelId, next.BonusBankData.State));
        Assert.Empty(next.LevelData);
        // The reset must also write the new record, not only replace the one in memory.
        Assert.Equal(2, (int)JObject.Parse(Prefs.GetString(SpUserDataManager.UserDataKey))["SeasonId"]!);
    }

    /// <summary>
    /// The rows fit a last step, id 9, at 300 tokens with ten tokens for each bank step: 345 is 45
    /// over, so four full steps and 9 + 4 = 13. At 305 the first bank step is not yet full and the
    /// result stays 9.
    /// </summary>
    [Theory]
    [InlineData(345, 13)]
    [InlineData(300, 9)]
    [InlineData(305, 9)]
    public void TheBankStepOfTheTokens(int tokens, int level)
    {
        Load();
        SpUserDataManager.CurrentTokenCount = tokens;
        Assert.Equal(level, SpUserDataManager.CalculateBonusBankLevel());
    }

    [Fact]
    public void AChangedTrackKeepsTheSurplusAboveTheStepReached()
    {
        Load();
        SpUserDataManager.CurrentLevelId = 1;
        SpUserDataManager.CurrentTokenCount = 70;
        // 70 is 20 above the old 50 of step 1. That surplus goes on top of the new 40, giving 60,
        // still below step 2 at 80.
        SpUserDataManager.EqualizeUserData(Track(0, 50, 100), Track(0, 40, 80));
        Assert.Equal((1, 60), (SpUserDataManager.CurrentLevelId, SpUserDataManager.CurrentTokenCount));
    }

    [Fact]
    public void AChangedTrackIsCarriedOverWhenTheStartUpFindsIt()
    {
        // The stored track plays the part of the one used last time. LoadConfig compares the
        // remote track with it, so it has to be there before the load.
        Prefs.SetString(SpConfigManager.ConfigKey, Tracks.Asset([0, 50, 100]));
        SpUserDataManager.LoadUserData();
        SpUserDataManager.CurrentLevelId = 1;
        SpUserDataManager.CurrentTokenCount = 70;
        Tracks.Remote(Remote, [0, 40, 40]);
        SpConfigManager.LoadConfig(Remote);
        Assert.Equal((1, 60), (SpUserDataManager.CurrentLevelId, SpUserDataManager.CurrentTokenCount));
        // The virtual values, which the menu and popup display, must follow the carried-over
        // progress.
        Assert.Equal((1, 60), (SpUserDataManager.MMVirtualLevelId, SpUserDataManager.PopupVirtualTokenCount));

        SpConfigManager.LoadConfig(Remote); // the same track again: nothing moves
        Assert.Equal((1, 60), (SpUserDataManager.CurrentLevelId, SpUserDataManager.CurrentTokenCount));
    }

    /// <summary>
    /// Whole bank steps of ten tokens are kept and the rest dropped. 101 is 21 past the new last
    /// step at 80: two steps, level 2 + 2 = 4, tokens 80 + 20 = 100. The cap is fifty bank steps: 2
    /// + 50 = 52 and 80 + 500 = 580.
    /// </summary>
    [Theory]
    [InlineData(145, 8, 140)] // 65 tokens past the new last step: six bank steps, their tokens
    [InlineData(101, 4, 100)]
    [InlineData(2000, 52, 580)] // capped at the new track's bank
    public void APlayerInTheOldBankKeepsTheBankStepOfTheNewTrack(int tokens, int level, int newTokens)
    {
        Load();
        // Level 5 lies beyond id 2, the last step of the old track, which is what places the
        // player in its bank.
        SpUserDataManager.CurrentLevelId = 5;
        SpUserDataManager.CurrentTokenCount = tokens;
        var remote = Track(0, 40, 80);
        SpUserDataManager.EqualizeUserData(Track(0, 50, 100), remote);
        Assert.Equal((level, newTokens), (SpUserDataManager.CurrentLevelId, SpUserDataManager.CurrentTokenCount));
        // Working the level out again from the new tokens must give the same step, so the two
        // saved values agree.
        Assert.Equal(level, SpUserDataManager.BankLevel(remote, newTokens));
    }

    [Fact]
    public void AnUnreadableRecordIsKeptAsideAndANewOneSaved()
    {
        // The expected error is declared before the load that logs it.
        LoggedErrors.Expect("could not be read");
        Prefs.SetString(SpUserDataManager.UserDataKey, "{ \"SeasonId\": ");
        Load();
        Assert.True(Logs.Has(LogLevel.Error, "could not be read"));
        // The broken text is kept character for character under its own key, while the main key
        // gets a fresh record of season 0.
        Assert.Equal("{ \"SeasonId\": ", Prefs.GetString(SpUserDataManager.UnreadableKey));
        Assert.Equal(0, (int)JObject.Parse(Prefs.GetString(SpUserDataManager.UserDataKey))["SeasonId"]!);
        Assert.Equal(10, SpUserDataManager.LevelData.Count);
    }

    [Fact]
    public void ShowingTheRealProgressSavesOnce()
    {
        Load();
        // Set on the record itself, leaving the virtual values behind for EqualizeVisualData to
        // catch up.
        SpUserDataManager.UserData.CurrentLevelId = 3;
        SpUserDataManager.UserData.CurrentTokenCount = 85;
        var writes = 0;
        // Hooked up after Load so that only writes from here on are counted. Four virtual values
        // change, yet one write is allowed.
        GameServices.SaveCloud = () => writes++;
        SpUserDataManager.EqualizeVisualData();
        Assert.Equal((3, 3, 85, 85), (SpUserDataManager.PopupVirtualLevelId, SpUserDataManager.MMVirtualLevelId, SpUserDataManager.PopupVirtualTokenCount, SpUserDataManager.MMVirtualTokenCount));
        Assert.Equal(1, writes);
    }
}
