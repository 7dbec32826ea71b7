/*
 * Checks the season pass texts and then its views by running real frames of the menu scene and
 * tapping real buttons. The views keep their own token count and step, one pair for the popup and
 * one for the menu button, and replay from those to the player's real values. Shown makes the
 * pairs equal, Won moves only the real values, and opening the popup or starting the menu's replay
 * closes the gap. Menu has to run before a test touches a view, because the views exist only once
 * the scene is open.
 */
using Skelvane.Engine;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Shop;

namespace Skelvane.Game.Tests.SeasonPass;

/// <summary>
/// Needs no running scene, so it does not derive from the fixture: these are plain functions from a
/// reward to a text or an offset.
/// </summary>
public sealed class SeasonPassTextTests
{
    /// <summary>
    /// Timed rewards are minutes split into hours and minutes, with a zero part left out: 120 is
    /// "2h". For counted ones the slot puts an x before boosters but not before coins, while the
    /// floating text has a plus for all of them.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Life, 90, false, "1h30m", "+1h30m")]
    [InlineData(ItemType.Life, 120, false, "2h", "+2h")]
    [InlineData(ItemType.Life, 45, false, "45m", "+45m")]
    [InlineData(ItemType.Shrink, 30, true, "30m", "+30m")]
    [InlineData(ItemType.Coin, 150, false, "150", "+150")]
    [InlineData(ItemType.Magnet, 3, false, "x3", "+3")]
    public void AReward(ItemType type, int amount, bool infinite, string slot, string floating)
    {
        var item = new SeasonPassItemConfig { ItemType = type, Amount = amount, IsInfinite = infinite };
        Assert.Equal((slot, floating), (SeasonPassTexts.Reward(item), SeasonPassTexts.Floating(item)));
    }

    /// <summary>
    /// Unlike the slots, the tutorial never turns minutes into hours, so 90 stays "90m", and it
    /// does put an x before coins.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Life, 30, "30m")]
    [InlineData(ItemType.Life, 90, "90m")]
    [InlineData(ItemType.Coin, 100, "x100")]
    public void ATutorialReward(ItemType type, int amount, string text) =>
        Assert.Equal(text, SeasonPassTexts.Tutorial(new SeasonPassItemConfig { ItemType = type, Amount = amount }));

    /// <summary>
    /// This third format splits into hours only above 60 minutes and keeps a zero minute part: 60
    /// is "60m" but 120 is "2h0m". Keep the formats apart when changing one of them.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Coin, 150, "+150")]
    [InlineData(ItemType.Life, 90, "1h30m")]
    [InlineData(ItemType.Life, 120, "2h0m")]
    [InlineData(ItemType.Life, 60, "60m")]
    [InlineData(ItemType.Propeller, 4, "x4")]
    public void AnUnclaimedReward(ItemType type, int amount, string text) => Assert.Equal(text, SeasonPassTexts.Unclaimed(type, amount));

    /// <summary>
    /// Any run of blanks, tabs or line breaks parts two words, and breaks in the input are not
    /// kept. Twelve words give lines of 5, 5 and 2, with no break after the last.
    /// </summary>
    [Fact]
    public void ABalloonsTextBreaksAfterEveryFifthWord() =>
        Assert.Equal("one two three four five\nsix seven eight nine ten\neleven twelve",
            SeasonPassTexts.BalloonLines(" one two\tthree four  five\nsix seven eight\r\nnine ten eleven twelve "));

    /// <summary>
    /// Icons stand 80 apart, centred on the slot: x is 80 × (i - (count - 1) / 2), so the first of
    /// four is at 80 × -1.5 = -120. The height alternates between 50 and -50, starting high.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f }, new[] { 50f })]
    [InlineData(2, new[] { -40f, 40f }, new[] { 50f, -50f })]
    [InlineData(3, new[] { -80f, 0f, 80f }, new[] { 50f, -50f, 50f })]
    [InlineData(4, new[] { -120f, -40f, 40f, 120f }, new[] { 50f, -50f, 50f, -50f })]
    public void FloatingIconsSpreadAroundTheSlot(int count, float[] xs, float[] ys)
    {
        for (int i = 0; i < count; i++) Assert.Equal(new System.Numerics.Vector2(xs[i], ys[i]), SeasonPassItem.FloatingOffset(i, count));
    }
}

/// <summary>The season-pass views in the menu of the game scene, the tutorial already seen unless a test says otherwise.</summary>
public sealed class SeasonPassUiTests : SeasonPassFixture
{
    /// <summary>
    /// Read anew on each use because opening a scene can replace the popup; it is there only after
    /// Menu.
    /// </summary>
    private static SeasonPassPopup Popup => SeasonPassManager.SeasonPassPopup!;

    private void Menu(bool tutorialDone = true)
    {
        // Must come before Open, as the main menu starts the tutorial while it opens if the flag
        // is not set.
        if (tutorialDone) SpUserDataManager.IsFTUEDone = true;
        Open(SceneToLoad.MainMenu);
        Host.StepFrames(3);
    }

    /// <summary>The player holds these tokens, and the popup and the menu last showed them.</summary>
    private void Shown(int tokens)
    {
        // The order matters: the refresh derives the step from the count, and only then can the
        // views' pairs take over both values.
        SpUserDataManager.CurrentTokenCount = tokens;
        Manager.RefreshUserData();
        SpUserDataManager.EqualizeVisualData();
        SeasonPassManager.SeasonPassPopup?.Initialize(false); // as the next load would
    }

    /// <summary>The player won tokens the popup and the menu have not shown yet.</summary>
    private void Won(int tokens)
    {
        // No equalizing here. The gap left between the real and the shown values is what the popup
        // or the menu button replays.
        SpUserDataManager.CurrentTokenCount = tokens;
        Manager.RefreshUserData();
        SeasonPassManager.SeasonPassPopup?.Initialize(false);
    }

    private void OpenPopup()
    {
        Popup.Open();
        // Waits for the opening and for any replay, so callers see the settled popup. The limit of
        // 900 frames turns a replay that never ends into a failure and not a hang.
        Assert.True(Host.StepUntil(() => !Popup.IsOpening && !Popup.IsReplaying, 900));
        Host.StepFrames(20);
    }

    // ---- bars ----

    [Fact]
    public void TheBarsShowTheirShareOfTheStep()
    {
        Menu();
        var bank = Popup._bonusBank!._progressBar!;
        // The track ends at step 9, so step 12 is three bank steps of 10 tokens. At 10 coins a
        // token the text reads 300 of 5000.
        bank.UpdateTokenBar(12, true, null); // the third virtual bank step: 30 tokens of 500 banked
        Assert.Equal(("300 / 5000", -564f), (bank._progressText!.Text, bank._progressBar!.AnchoredPosition.X), new NearlyEqual());

        var bar = Popup.popUpTokenProgressBar!;
        // 7 tokens between the costs 5 and 15 are 2 of 10. The text counts from the start of the
        // step and not from zero.
        bar.UpdateTokenBar(7, 5, 15, 2, true, 0f, null);
        Assert.Equal(("2 / 10", -252f), (bar._progressText!.Text, bar._tokenProgressBar!.AnchoredPosition.X), new NearlyEqual());
        Assert.Equal("2", bar._progressLevelText!.Text);
        bar.UpdateTokenBar(5, 5, 5, 2, true, 0f, null); // two steps of one cost: full, not NaN
        Assert.Equal(PopUpTokenProgressBar.FULL_POS, bar._tokenProgressBar.AnchoredPosition.X);
        // A count below the step's start is held at the lowest position and does not push the bar
        // out further.
        bar.UpdateTokenBar(3, 5, 15, 2, true, 0f, null);
        Assert.Equal(PopUpTokenProgressBar.MIN_POS, bar._tokenProgressBar.AnchoredPosition.X);

        // 800 is the 300 of the track plus the full bank of 500, the count at which the bank
        // completes and the bar has no next step left to show.
        Shown(800);
        Assert.Equal(BonusBankState.Completed, SpUserDataManager.BonusBankState);
        bar.RefreshText();
        Assert.Equal(("Finished", "", 0f), (bar._progressText.Text, bar._progressLevelText.Text, bar._tokenProgressBar.AnchoredPosition.X));

        var menu = SeasonPassManager.MmTokenProgressBar!;
        var steps = SpConfigManager.Config.SeasonPassLevels;
        // The menu's fill runs from 0.25 to 0.75 over the 20 tokens of step 1: 10 gives 0.25 + 0.5
        // × 0.5 = 0.5, and 25 is held at 0.75.
        foreach (var (tokens, fill) in new[] { (10, 0.5f), (25, 0.75f), (0, 0.25f) })
        {
            SpUserDataManager.MMVirtualTokenCount = tokens;
            menu.UpdateProgressBar(steps[0], steps[1], true, null);
            Assert.Equal(fill, menu._progressBar!.FillAmount, 3);
        }
        // The same step at both ends has a cost span of zero, which has to show as full and must
        // not divide by zero.
        menu.UpdateProgressBar(steps[1], steps[1], true, null);
        Assert.Equal(MMTokenProgressBar.MAX_VALUE, menu._progressBar!.FillAmount, 3);
    }

    [Fact]
    public void ABankOfNoTokensOrNoRewardStandsFullAndPaysNothing()
    {
        WriteResource(SpConfigManager.ResourcePath, Tracks.Asset(Tracks.Ten, bank: "{\"TotalTokenCost\":0,\"LevelTokenCost\":10,\"GoldIncreasePerToken\":10,\"ItemsToEarn\":[]}"));
        // The fixture loaded the default bank already; cache and stored copy go first so that the
        // bank without tokens or rewards is the one loaded, and Menu comes after so the views are
        // built from it.
        Resources.ClearCache();
        Prefs.DeleteKey(SpConfigManager.ConfigKey);
        SpConfigManager.LoadConfig(null);
        Menu();
        var bank = Popup._bonusBank!._progressBar!;
        bank.UpdateTokenBar(9, true, null);
        Assert.Equal(("0 / 0", BonusBankProgressBar.FULL_POS), (bank._progressText!.Text, bank._progressBar!.AnchoredPosition.X));
        // With an empty reward list there is no coin amount to read, so the amount is 0 and a log
        // line says so.
        Assert.Equal(0, BonusBankClaimPopup.BankAmount);
        Assert.True(Logs.Contains("holds no reward"));
        SpUserDataManager.HasGoldPass = true;
        Popup._bonusBank.RefreshText();
        Assert.Contains("0 coins", Popup._bonusBank._infoText!.Text);
    }

    // ---- the bank panel ----

    [Theory]
    [InlineData(BonusBankState.Locked, false, nameof(BonusBank.LockedInfo), false)]
    [InlineData(BonusBankState.Locked, true, nameof(BonusBank.LockedWithGoldPassInfo), false)]
    [InlineData(BonusBankState.Unlocked, false, nameof(BonusBank.UnlockedInfo), true)]
    [InlineData(BonusBankState.Unlocked, true, nameof(BonusBank.UnlockedWithGoldPassInfo), true)]
    [InlineData(BonusBankState.Completed, false, nameof(BonusBank.CompletedInfo), true)]
    [InlineData(BonusBankState.Completed, true, nameof(BonusBank.CompletedWithGoldPassInfo), true)]
    [InlineData(BonusBankState.Claimed, true, nameof(BonusBank.ClaimedInfo), false)]
    public void TheBankSaysWhatItsStateMeans(BonusBankState state, bool gold, string field, bool bar)
    {
        Menu();
        var bank = Popup._bonusBank!;
        // The state and the pass are set by hand and only the text is refreshed, since a full
        // refresh of the user data would derive the state from the tokens again.
        SpUserDataManager.BonusBankState = state;
        SpUserDataManager.HasGoldPass = gold;
        bank.RefreshText();
        // A theory's data can hold only constants, so the row names the public field and
        // reflection reads the text from this bank. A text edited in the view therefore does not
        // break the test.
        string expected = (string)typeof(BonusBank).GetField(field)!.GetValue(bank)!;
        // This is the one text with a placeholder, filled with the bank's full coin reward.
        if (field == nameof(BonusBank.LockedWithGoldPassInfo)) expected = string.Format(expected, 5000);
        Assert.Equal(expected, bank._infoText!.Text);
        Assert.Equal(bar, bank._progressBarContainer!.ActiveSelf);
    }

    [Fact]
    public void TheBanksLockComesOffWithTheGoldPassAndTheNextRefreshSettlesIt()
    {
        Menu();
        // 310 tokens put the bank in its unlocked state, yet the lock is still drawn, because
        // without the gold pass the player cannot take what is saved there.
        Shown(310);
        var bank = Popup._bonusBank!;
        bank.Refresh();
        Assert.True(bank._locked!.ActiveSelf);
        Assert.Equal(bank.UnlockedInfo, bank._infoText!.Text);

        SpUserDataManager.HasGoldPass = true;
        bank.PlayUnlockAnimation();
        Host.RunFor(0.1f);
        Assert.True(bank._locked.ActiveSelf);
        Host.RunFor(2.5f);
        // The flag says that the animation has finished and lasts until the next Refresh, which
        // puts the bank into its final look and clears it for another time.
        Assert.True(bank.IsUnlockAnimationPlayed);
        Assert.False(bank._unlocked!.ActiveSelf);

        bank.Refresh();
        Assert.False(bank._locked.ActiveSelf);
        Assert.False(bank.IsUnlockAnimationPlayed);
        Assert.Equal(bank.UnlockedWithGoldPassInfo, bank._infoText.Text);
    }

    // ---- the popup ----

    [Theory]
    [InlineData(0, 0)]
    [InlineData(20, 1)]
    [InlineData(80, 3)]
    [InlineData(300, 9)]
    [InlineData(600, 39)]
    public void ThePopupOpensOnTheStepBelowTheOneLastShown(int tokens, int step)
    {
        Menu();
        Shown(tokens);
        Assert.Equal(step, SpUserDataManager.PopupVirtualLevelId);
        OpenPopup();
        // The popup scrolls to the row before the shown step, so the step itself is seen with the
        // one below it. Bank steps share the last place: 600 tokens are step 39, and min(38, 9)
        // gives 9 rows.
        float expected = step == 0 ? 0f : Math.Min(step - 1, 9) * SeasonPassPopup.RowHeight;
        var view = Popup._scrollRect!.Viewport!.Size.Y;
        // The scroll cannot go past the content's height less the visible part, so the highest
        // steps end up at the same limit.
        Assert.Equal(Math.Min(expected, Popup._insideRect!.Size.Y - view), Popup.ScrollY, 1);
        Assert.Equal(10, Popup._levels.Count);
        // Rows are laid out from the top down with the highest first, so step 0 has to be the last
        // child; the sum is 0 only for the last one.
        Assert.Equal(0, Popup.Row(0)!.Transform.GetSiblingIndex() - Popup.Row(0)!.Transform.Parent!.ChildCount + 1); // step 0 the last child, the bank the first
        Assert.Equal(0, Popup._bonusBank!.Transform.GetSiblingIndex());
    }

    [Fact]
    public void ThreeTokensWithTwoNeededFillTheBarJumpToTheNextStepAndActivateItsRow()
    {
        Menu();
        Shown(48); // step 1 (20), two short of step 2 (50)
        Won(51);
        Assert.Equal(2, SpUserDataManager.CurrentLevelId);
        // The player is on step 2 already, but a row follows the step the popup has shown, so it
        // stays dark until the replay gets there.
        Assert.False(Popup.Row(2)!.IsActivated);

        var texts = new List<string>();
        var bar = Popup.popUpTokenProgressBar!;
        Popup.Open();
        // Looks at the text once a frame and keeps each change, so a skipped or repeated count
        // would show up in the list.
        Assert.True(Host.StepUntil(() =>
        {
            var t = bar._progressText!.Text;
            if (texts.Count == 0 || texts[^1] != t) texts.Add(t);
            return SpUserDataManager.PopupVirtualLevelId == 2 && !Popup.IsReplaying;
        }, 600));
        // Step 1 runs from 20 to 50, so 48 is 28 of 30. At 50 the bar is full, then starts over
        // for step 2, which runs from 50 to 80 and also needs 30; 51 is 1 of those.
        Assert.Equal(["28 / 30", "29 / 30", "30 / 30", "0 / 30", "1 / 30"], texts);
        Host.RunFor(0.7f); // the 0.6 s scroll to the new step's row
        Assert.Equal(300f, Popup.ScrollY, 1);
        Assert.True(Popup.Row(2)!.IsActivated);
        Assert.Equal((51, 2), (SpUserDataManager.PopupVirtualTokenCount, SpUserDataManager.PopupVirtualLevelId));
    }

    [Fact]
    public void AReplayCutShortGoesOnNextTimeAndTheExitTakesTheRealValues()
    {
        Menu();
        Shown(48);
        Won(140);
        Popup.Open();
        // Stops in the middle on purpose: the replay is well under way but far from its goal of
        // 140.
        Assert.True(Host.StepUntil(() => SpUserDataManager.PopupVirtualTokenCount > 60, 300));
        Popup.Hide();
        int cut = SpUserDataManager.PopupVirtualTokenCount;
        Assert.InRange(cut, 49, 139);
        Host.StepFrames(10);
        Assert.Equal(cut, SpUserDataManager.PopupVirtualTokenCount); // hidden: the replay stopped

        OpenPopup();
        // The second opening continues from the cut value and runs to the end; 140 lies between
        // step 4 (110) and step 5 (150).
        Assert.Equal((140, 4), (SpUserDataManager.PopupVirtualTokenCount, SpUserDataManager.PopupVirtualLevelId));
        Assert.True(Popup.Row(4)!.IsActivated);

        Won(200);
        bool exited = false;
        SeasonPassManager.OnPopUpExitButtonClicked += () => exited = true;
        // The close button differs from Hide: it gives up the replay from 140 to 200 and takes the
        // real values at once, for the menu button's pair as well. 200 is on step 6, which costs
        // 190.
        Pointer.Tap(Host, Popup.Transform.Find("Background/Close")!.GetComponent<Button>()!);
        Assert.False(Popup.IsOpen);
        Assert.True(exited);
        Assert.Equal((200, 6), (SpUserDataManager.PopupVirtualTokenCount, SpUserDataManager.PopupVirtualLevelId));
        Assert.Equal((200, 6), (SpUserDataManager.MMVirtualTokenCount, SpUserDataManager.MMVirtualLevelId));
    }

    [Fact]
    public void SteadyFramesOfTheOpenPopupAndTheMenuButtonMakeNoGarbage()
    {
        Menu();
        Shown(60);
        OpenPopup();
        Host.StepFrames(120);
        // Counts the bytes allocated by this thread alone, so work on other threads does not
        // disturb the comparison. The 1800 frames give a small allocation in each frame time to
        // add up far beyond the margin.
        long Measure()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Host.StepFrames(1800);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Host.StepFrames(300); // the first frames of a view fill its caches
        long open = Measure();
        // The same scene without the popup is the yardstick, after its own warm-up, so garbage of
        // the menu is not blamed on the popup.
        Popup.Hide();
        Host.StepFrames(300);
        long closed = Measure();
        // the menu behind makes a little garbage of its own; a popup making any per frame would show as thousands of bytes more
        Assert.True(open <= closed + 2048, $"{open} bytes in 1800 frames with the popup open, {closed} without");
    }

    // ---- slots ----

    [Theory]
    [InlineData(SeasonPassTier.Free, false, false, false, false, false, false)]
    [InlineData(SeasonPassTier.Free, true, false, false, true, false, false)]
    [InlineData(SeasonPassTier.Free, true, true, false, false, true, false)]
    [InlineData(SeasonPassTier.Gold, true, false, false, false, false, true)]
    [InlineData(SeasonPassTier.Gold, false, false, true, false, false, false)]
    [InlineData(SeasonPassTier.Gold, true, false, true, true, false, false)]
    [InlineData(SeasonPassTier.Gold, true, true, true, false, true, false)]
    public void ASlotShowsItsState(SeasonPassTier tier, bool available, bool claimed, bool gold, bool claim, bool tick, bool locked)
    {
        Menu();
        SpUserDataManager.HasGoldPass = gold;
        // The step and the tier get the same flag here. A gold tier marked available without the
        // pass is the one case in which the lock shows.
        SpUserDataManager.TryAddLevelData(1, tier, available, available, claimed);
        var row = Popup.Row(1)!;
        var slot = tier == SeasonPassTier.Free ? row._freeTier! : row._goldTier!;
        // Reset first, because SetVisuals builds on the plain look; the slot has been drawn once
        // already when the scene opened.
        slot.ResetVisuals();
        slot.SetVisuals(false);
        Assert.Equal((claim, tick), (slot._claimButton!.ActiveSelf, slot._claimedTick!.ActiveSelf));
        if (tier == SeasonPassTier.Gold) Assert.Equal(locked, slot._locked!.ActiveSelf);
        Assert.Equal(claimed ? 0.5f : 1f, slot._icon!.Color.A, 3);
        Assert.Equal(!claimed, slot.closeIconList[0].ActiveSelf);

        // The record still says claimed, yet the reset alone returns the icon to full strength and
        // the closed look. It must be followed by SetVisuals to show the true state again.
        slot.ResetVisuals();
        Assert.Equal(1f, slot._icon.Color.A, 3);
        Assert.True(slot.closeIconList[0].ActiveSelf);
    }

    [Theory]
    [InlineData(SeasonPassTier.Free, false, false, false, "Collect more keys to unlock!")]
    [InlineData(SeasonPassTier.Free, true, true, false, "Claimed!")]
    [InlineData(SeasonPassTier.Gold, true, false, false, "Activate Tazmo Pass to unlock!")]
    [InlineData(SeasonPassTier.Gold, false, false, false, "Unlock stage & Activate Tazmo Pass to unlock!")]
    [InlineData(SeasonPassTier.Gold, false, false, true, "Collect more keys to unlock!")]
    public void ASingleRewardsInfoButtonExplainsWhyItWaits(SeasonPassTier tier, bool available, bool claimed, bool gold, string text)
    {
        Menu();
        SpUserDataManager.HasGoldPass = gold;
        // The free tier's entry is written in each case, so the step itself counts as reached when
        // the flag says so. A gold tier is opened only when the pass is owned too, which lets the
        // text tell a missing pass from missing tokens.
        SpUserDataManager.TryAddLevelData(1, SeasonPassTier.Free, available, available, claimed && tier == SeasonPassTier.Free);
        if (tier == SeasonPassTier.Gold) SpUserDataManager.TryAddLevelData(1, tier, available, available && gold, claimed);
        OpenPopup();
        var slot = tier == SeasonPassTier.Free ? Popup.Row(1)!._freeTier! : Popup.Row(1)!._goldTier!;
        slot.OnInfoButtonClicked();
        var balloon = InfoBalloonPopup.BalloonPopup!;
        // The balloon wraps its text after every fifth word, so the expected text has to go
        // through the same function.
        Assert.Equal(SeasonPassTexts.BalloonLines(text), balloon._infoText!.Text);
        Assert.False(balloon._upHorizontalContainer!.GameObject.ActiveSelf);

        Pointer.Tap(Host, new System.Numerics.Vector2(5, 5)); // the next press anywhere closes it
        Host.StepFrames(2);
        Assert.Null(InfoBalloonPopup.BalloonPopup);
    }

    [Fact]
    public void AnOpenFreeRewardIsClaimedOnceFromItsInfoButtonWithFloatingIcons()
    {
        Menu();
        // 20 tokens open step 1, whose free tier gives 10 × (1 + 1) = 20 coins.
        Shown(20);
        OpenPopup();
        int money = CurrentGame.Money;
        var slot = Popup.Row(1)!._freeTier!;
        Assert.True(slot._claimButton!.ActiveSelf);

        Pointer.Tap(Host, slot); // the slot's info button claims a single open reward
        Host.StepFrames(3);
        Assert.Equal(money + 20, CurrentGame.Money);
        Assert.True(SpUserDataManager.Find(1)!.TierOf(SeasonPassTier.Free)!.IsClaimed);
        Assert.True(slot._claimedTick!.ActiveSelf);
        Assert.False(slot._claimButton.ActiveSelf);
        var icon = Assert.Single(GameObject.FindObjectsByType<FloatingIcon>());
        Assert.Equal("+20", icon.text!.Text);
        var claimed = Assert.Single(Events("battle_pass_reward_claimed"));
        Assert.Equal(("free", 1L, 0L), ((string)claimed["reward_type"], (long)claimed["tier"], (long)claimed["battle_pass_no"]));

        // Both ways of claiming have to see that the tier is taken, or a second press would pay
        // and report again.
        slot.OnClaimButtonClicked();
        slot.OnInfoButtonClicked();
        Assert.Equal(money + 20, CurrentGame.Money);
        Assert.Single(Events("battle_pass_reward_claimed"));
    }

    // ---- the balloon ----

    [Fact]
    public void SixRewardsFillTwoRowsWithPlusSignsBetween()
    {
        Menu();
        OpenPopup();
        // The amounts 1 to 6 make each reward recognizable, so the first text of the lower row
        // tells where the split falls.
        var items = Enumerable.Range(1, 6).Select(i => new SeasonPassItemConfig { ItemType = ItemType.Coin, Amount = i }).ToList();
        var balloon = InfoBalloonPopup.Show(items, Popup.Row(1)!._freeTier!.Transform, null)!;
        // The upper row takes four rewards and ends with a plus, since the list goes on below; the
        // lower row holds the last two with one plus between them.
        Assert.Equal([false, true, false, true, false, true, false, true], balloon._upHorizontalContainer!.items.Select(i => i.IsSeparator));
        Assert.Equal([false, true, false], balloon._downHorizontalContainer!.items.Select(i => i.IsSeparator));
        Assert.Equal("5", balloon._downHorizontalContainer.items[0]._text!.Text);
        Assert.False(balloon._infoText!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(-200, 200, "Up Left Arrow")]
    [InlineData(200, 200, "Up Right Arrow")]
    [InlineData(-200, -200, "Bottom Left Arrow")]
    [InlineData(200, -200, "Bottom Right Arrow")]
    public void TheBalloonPointsAtItsButtonFromTheCentresSide(float dx, float dy, string arrow)
    {
        Menu();
        OpenPopup();
        var centre = Popup.CenterItem!.GameObject.Rect()!;
        var button = UI.Create("Button", centre.Transform.Parent!.GameObject.Rect());
        // The button takes the anchors and parent of the centre item, so dx and dy are its
        // distance from the centre and their signs alone decide which arrow is expected.
        button.Set(centre.AnchorMin, centre.AnchorMax, new(0.5f), centre.AnchoredPosition + new System.Numerics.Vector2(dx, dy), new(100, 100));
        var balloon = InfoBalloonPopup.Show(null, button.Transform, "Hello")!;
        Assert.Equal(arrow, balloon.ShownArrow!.Name);
        Assert.Equal(Popup.Transform, balloon.Transform.Parent);
    }

    // ---- the menu's button ----

    [Fact]
    public void TheMenuReplayCountsARealStepOnTheBadgeButNotABankStep()
    {
        Menu();
        var bar = SeasonPassManager.MmTokenProgressBar!;
        // Two tokens short of step 1 at 20, so the three won below cross exactly one real step.
        Shown(18);
        bar.Refresh(true);
        Won(21);
        bar.CalculateMainMenuTokenProgress();
        Assert.True(Host.StepUntil(() => !bar.IsReplaying, 600));
        Assert.Equal((21, 1), (SpUserDataManager.MMVirtualTokenCount, SpUserDataManager.MMVirtualLevelId));
        Assert.True(bar._rewardCountContainer!.ActiveSelf);
        Assert.Equal("2", bar._rewardCount!.Text); // step 0's free prize, and step 1's now
        Assert.True(bar._claimIndicator!.ActiveSelf);
        Assert.False(bar._durationTextContainer!.ActiveSelf);

        bar.HandleOnPopUpExitButtonClicked();
        Shown(305);
        // Clears the stored badge count, so the number read a few lines on comes from this refresh
        // and not from the replay above.
        Prefs.SetInt(MMTokenProgressBar.VirtualUnclaimedKey, 0);
        bar.Refresh(true);
        bar.HideClaimIndicator();
        string badge = bar._rewardCount.Text;
        // From 305 to 312 the bar passes 310, which is step 10. A bank step brings no reward of
        // its own, so neither the badge nor the claim indicator may change.
        Won(312); // across the bank's step of 310
        bar.CalculateMainMenuTokenProgress();
        Assert.True(Host.StepUntil(() => !bar.IsReplaying, 600));
        Assert.Equal((312, 10), (SpUserDataManager.MMVirtualTokenCount, SpUserDataManager.MMVirtualLevelId));
        Assert.Equal(badge, bar._rewardCount.Text);
        Assert.False(bar._claimIndicator.ActiveSelf);
    }

    [Fact]
    public void AWinReturnsToTheMenuWhereTheTokensJumpToTheButtonAndItsBarReplays()
    {
        SpUserDataManager.IsFTUEDone = true;
        Open();
        Shown(18);
        Manager.AddTokens(TokenType.VeryHard); // a won level's prize, 5
        Assert.Equal(5, SpUserDataManager.EarnedTokensForAnimation);

        Open(SceneToLoad.MainMenu);
        var bar = SeasonPassManager.MmTokenProgressBar!;
        Assert.True(bar.GameObject.ActiveInHierarchy);
        // The menu takes over the earned amount while it opens and sets it back to 0; were it
        // kept, the same tokens would fly in again at the next opening.
        Assert.Equal(0, SpUserDataManager.EarnedTokensForAnimation);
        // The tokens arrive first and the bar replays after, so both the final count of 18 + 5 =
        // 23 and the end of the replay are awaited.
        Assert.True(Host.StepUntil(() => SpUserDataManager.MMVirtualTokenCount == 23 && !bar.IsReplaying, 900));
        Assert.Equal(1, SpUserDataManager.MMVirtualLevelId);
        Assert.True(bar._rewardCountContainer!.ActiveSelf);
    }

    /// <summary>
    /// The range from the intro level 30 up to the enable level 35 shows the locked button. Below
    /// it nothing shows, and from 35 on the real button takes its place.
    /// </summary>
    [Theory]
    [InlineData(29, false, false)]
    [InlineData(30, true, false)]
    [InlineData(35, false, true)]
    public void BeforeTheEnableLevelTheMenuShowsTheLockedButton(int level, bool lockedShown, bool buttonShown)
    {
        WriteResource(SpConfigManager.ResourcePath, Tracks.Asset(Tracks.Ten, intro: 30, enable: 35));
        Resources.ClearCache();
        Prefs.DeleteKey(SpConfigManager.ConfigKey);
        SpConfigManager.LoadConfig(null);
        // The level is chosen before Menu, because the buttons are set up while the scene opens.
        Prefs.SetInt(Level.SelectedLevelIndexKey, level);
        Levels(level);
        Menu();
        Assert.Equal(lockedShown, Manager.seasonPassIntroIcon!.ActiveSelf);
        Assert.Equal(buttonShown, Manager.mmTokenProgressBarContainer!.ActiveSelf);
        if (!lockedShown) return;
        var locked = Manager.seasonPassIntroIcon.GetComponent<RightBarLockedButton>()!;
        Assert.Equal("Level 35", locked._title!.Text);
        locked.GetComponent<Button>()!.OnClick.Invoke(); // the home page's buttons are pressed as the menu tests press them
        Host.RunFor(0.5f);
        Assert.True(locked.infoPopup!.GameObject.ActiveSelf);
        Assert.Contains("35", locked.infoPopup._text!.Text);
        Pointer.Tap(Host, new System.Numerics.Vector2(5, 5));
        Assert.False(locked.infoPopup.GameObject.ActiveSelf);
    }

    // ---- the tutorial ----

    [Fact]
    public void TheTutorialRunsOnceAndEndsAtTheGoldOffer()
    {
        Menu(tutorialDone: false);
        var ftue = Manager.FTUE!;
        Assert.True(ftue.IsActive);
        // Both texts come from step 0: 10 coins in the free tier and one magnet in the gold tier.
        Assert.Equal(("x10", "x1"), (ftue._freeTierText!.Text, ftue._goldTierText!.Text));
        // One call per page; the call on the last page is what closes the tutorial, sets the flag
        // and brings up the offer.
        foreach (var _ in ftue.FTUEObjects) ftue.MoveNext();
        Assert.True(SpUserDataManager.IsFTUEDone);
        Assert.False(ftue.GameObject.ActiveSelf);
        Assert.True(SeasonPassOfferPopup.IsActive);
        Assert.Equal("ftue", Manager.GoldPassActivationSource);
        var activated = Assert.Single(Events("battle_pass_activated"));
        Assert.Equal((0L, 10L), ((long)activated["battle_pass_no"], (long)activated["total_steps"]));

        // A fresh start reads the flag from the record, so the tutorial does not come back.
        Open(SceneToLoad.MainMenu);
        Assert.False(Manager.FTUE!.IsActive);
    }

    [Fact]
    public void WithTheGoldTrackOwnedTheTutorialOffersNothingAndTheOfferChargesNothing()
    {
        SpUserDataManager.HasGoldPass = true;
        // Marks the purchase popup as shown, so that owning the pass does not bring it up in the
        // menu ahead of the tutorial.
        SpUserDataManager.IsPurchasePopupShown = true;
        Menu(tutorialDone: false);
        var ftue = Manager.FTUE!;
        foreach (var _ in ftue.FTUEObjects) ftue.MoveNext();
        Assert.True(SpUserDataManager.IsFTUEDone);
        Assert.False(SeasonPassOfferPopup.IsActive);

        // Shown by hand, as an offer could still be open when the pass is already owned. Its
        // button then only closes it, without starting a store purchase, which would leave an IAP_
        // record.
        var offer = SeasonPassOfferPopup.Show()!;
        Host.RunFor(0.4f);
        Pointer.Tap(Host, offer.offerButton!);
        Assert.False(SeasonPassOfferPopup.IsActive);
        Assert.DoesNotContain(Analytics.Records, r => r.Name.StartsWith("IAP_", StringComparison.Ordinal));
    }

    // ---- the popups ----

    [Fact]
    public void TheOfferDuringALevelHoldsTouchShowsNoPriceWithoutTheStoreAndClosesOnThePurchase()
    {
        Open();
        var offer = SeasonPassOfferPopup.Show()!;
        // Without a store there is no price, and a dash stands in its place.
        Assert.Equal("-", offer._offerText!.Text);
        Assert.True(Level.InputManager!.IsTouchLocked);
        Host.RunFor(0.5f);
        Assert.False(string.IsNullOrEmpty(offer._timerText!.Text));

        Manager.ActivateGoldPass();
        Assert.False(SeasonPassOfferPopup.IsActive);
        // The offer counts as inactive at once, but touch is checked only after its closing has
        // had time to run, and the static reference has to be empty by then.
        Host.RunFor(0.6f);
        Assert.False(Level.InputManager.IsTouchLocked);
        Assert.Null(SeasonPassOfferPopup.activePopup);
    }

    [Fact]
    public void AnOfferDestroyedByAReloadStopsListeningForThePurchase()
    {
        // The event's backing field is private, so reflection is the way to count its listeners.
        // The fixture listens as well, which is why the test compares with the count before and
        // not with zero.
        var purchased = typeof(SeasonPassManager).GetField("SeasonPassPurchased", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        int Listeners() => ((StaticEvent<Action>)purchased.GetValue(null)!).Count;
        Open();
        int before = Listeners();
        SeasonPassOfferPopup.Show();
        Assert.Equal(before + 1, Listeners());

        Open(); // the level reloads under the open offer
        Assert.Null(SeasonPassOfferPopup.activePopup);
        Assert.Equal(before, Listeners());
        // Raises the purchase once more after the reload; a handler left behind by the destroyed
        // offer would run here.
        Manager.ActivateGoldPass();
    }

    public static TheoryData<string> FlowPopups => new() { "purchase", "end", "bank", "unclaimed", "arrived" };

    [Theory]
    [MemberData(nameof(FlowPopups))]
    public void TheFlowPopupsShowOnlyInTheMainMenu(string which)
    {
        Open();
        // Gives the unclaimed rewards popup something to show, so that its null result comes from
        // the scene and not from an empty list.
        SpUserDataManager.TryAddLevelData(0, SeasonPassTier.Free, true, true, false);
        Skelvane.Game.Frontend.Popup? shown = which switch
        {
            "purchase" => SeasonPassPurchaseCompletedPopup.Show(),
            "end" => SeasonPassEndPopup.Show(),
            "bank" => BonusBankClaimPopup.Show(),
            "unclaimed" => SeasonPassUnclaimedRewardsPopup.Show(),
            _ => NewSeasonArrivedPopup.Show(),
        };
        Assert.Null(shown);
        // A refused popup must not be marked as shown, or it would be passed over later when the
        // player reaches the menu.
        Assert.False(SpUserDataManager.IsPurchasePopupShown || SpUserDataManager.IsUnclaimedRewardsPopupShown);
        Assert.Empty(Events("battle_pass_activated"));
    }

    /// <summary>
    /// Puts the record just behind the popup for the season's end, with the earlier steps marked as
    /// done. What the menu shows next then depends on the bank state and on the open tiers a test
    /// adds. Call it before Menu.
    /// </summary>
    private void EndedSeason(bool gold, BonusBankState bank)
    {
        SpUserDataManager.IsFTUEDone = true;
        SpUserDataManager.HasOnlineActivation = true;
        SpUserDataManager.HasGoldPass = gold;
        SpUserDataManager.IsPurchasePopupShown = true;
        SpUserDataManager.IsSeasonEnd = true;
        SpUserDataManager.IsEndOfSeasonPopupShown = true;
        SpUserDataManager.BonusBankState = bank;
    }

    [Fact]
    public void TheBankIsPaidAndMarkedAtTheSecondTapBeforeItsPopupCloses()
    {
        EndedSeason(gold: true, BonusBankState.Completed);
        SpUserDataManager.TryAddLevelData(0, SeasonPassTier.Free, true, true, false);
        // Keeps the connectivity check failing, in contrast to the test below that goes on into
        // the new season.
        Connected = false;
        Menu();
        var bank = Assert.IsType<BonusBankClaimPopup>(BonusBankClaimPopup.activePopup);
        Assert.True(bank.open!.ActiveSelf);
        int money = CurrentGame.Money;
        Host.RunFor(0.4f);
        Pointer.Tap(Host, bank.tapButton!);
        Assert.True(bank.claim!.ActiveSelf);
        Host.RunFor(0.5f);
        // Halfway through, the amount is still counting up; the range leaves out both 0 and the
        // full 5000. Nothing is paid while it counts.
        Assert.InRange(int.Parse(bank.amountText!.Text, System.Globalization.CultureInfo.InvariantCulture), 1, 4999);
        Host.RunFor(0.7f);
        Assert.Equal("5000", bank.amountText.Text);
        Assert.Equal(money, CurrentGame.Money);

        Pointer.Tap(Host, bank.tapButton!);
        // stored at once: a quit during the closing keeps the coins and pays nothing twice
        Assert.Equal(money + 5000, CurrentGame.Money);
        Assert.True(SpUserDataManager.IsBonusBankPopupShown);
        Assert.Equal(BonusBankState.Claimed, SpUserDataManager.BonusBankState);
        // Reads the stored text and not the object, to prove that the claimed state has been
        // written and is not just held in memory.
        Assert.Contains("\"State\": 3", Prefs.GetString(SpUserDataManager.UserDataKey, ""));
        // The popup is still closing and its button can be hit; a third tap must not pay again.
        Pointer.Tap(Host, bank.tapButton!);
        Assert.Equal(money + 5000, CurrentGame.Money);
        Assert.Equal(5000L, Assert.Single(Events("battlepass_bank_claimed"))["amount"]);

        Assert.True(Host.StepUntil(() => SeasonPassUnclaimedRewardsPopup.IsActive, 600)); // the coins flew in, the sequence goes on
    }

    [Fact]
    public void TheUnclaimedRewardsShowSummedAndAreGrantedByTheClaim()
    {
        // Changes the loaded configuration in place, after the fixture's load and before the menu
        // sums up the rewards. One timed and one counted reward cover both text forms.
        SpConfigManager.Config.SeasonPassLevels[1].TierOf(SeasonPassTier.Free)!.Items =
            [new SeasonPassItemConfig { ItemType = ItemType.Coin, Amount = 150 }, new SeasonPassItemConfig { ItemType = ItemType.Life, Amount = 90 }];
        EndedSeason(gold: false, BonusBankState.Locked);
        SpUserDataManager.TryAddLevelData(1, SeasonPassTier.Free, true, true, false);
        // A claimed tier next to the open one: if it were counted, its 10 coins would turn the sum
        // into 160.
        SpUserDataManager.TryAddLevelData(0, SeasonPassTier.Free, true, true, true);
        Connected = false;
        Menu();
        int money = CurrentGame.Money;
        var popup = Assert.IsType<SeasonPassUnclaimedRewardsPopup>(SeasonPassUnclaimedRewardsPopup.activePopup);
        Assert.Equal([ItemType.Coin, ItemType.Life], popup.rewards);
        Assert.Equal(["+150", "1h30m"], popup.items.Select(i => i._text!.Text));
        Host.RunFor(0.4f);
        Pointer.Tap(Host, popup.claimButton!);
        Assert.Equal(money + 150, CurrentGame.Money);
        Assert.Equal(90 * 60, CurrentGame.InfiniteLives);
        Assert.True(SpUserDataManager.IsUnclaimedRewardsPopupShown);
        Assert.Equal(0, SpUserDataManager.UnclaimedRewardsCount);
    }

    [Fact]
    public void WithNothingToShowTheUnclaimedRewardsStepGoesOnToTheNewSeason()
    {
        EndedSeason(gold: false, BonusBankState.Locked);
        // an open tier of a step the track no longer has: counted, but nothing to show
        SpUserDataManager.UserData.LevelData.Add(new SeasonPassUserLevelData
        {
            Id = 30,
            IsLevelAvailable = true,
            Tiers = { [SeasonPassTier.Free] = new SeasonPassTierData { Tier = SeasonPassTier.Free, IsAvailable = true } },
        });
        SpUserDataManager.Save();
        // The clock has to be in season 1 before the menu opens, since the restart takes its
        // number from it.
        SetTime(Start.AddMonths(1));
        Menu();
        Assert.True(Host.StepUntil(() => NewSeasonArrivedPopup.IsActive, 300));
        // Either one proves that the sequence went on; once season 1 has begun, the flag of the
        // old season is not relied on.
        Assert.True(SpUserDataManager.IsUnclaimedRewardsPopupShown || SpUserDataManager.SeasonId == 1);
        Assert.Equal(1, SpUserDataManager.SeasonId);

        var arrived = NewSeasonArrivedPopup.activePopup!;
        Host.RunFor(0.4f);
        Pointer.Tap(Host, arrived.closeButton!);
        // A second tap during the closing must do no harm: the season popup opens after it and
        // stands at step 0, so its scroll is 0.
        Pointer.Tap(Host, arrived.closeButton!);
        Assert.False(SpUserDataManager.NeedToShowSeasonNewSeasonStartedPopup);
        Host.RunFor(0.5f);
        Assert.True(Popup.IsOpen);
        Assert.Equal(0f, Popup.ScrollY);
    }

    [Theory]
    [InlineData(1, "Tazmo Pass")]
    [InlineData(0, "Gold Pass")]
    public void BothVariantsOpen(int version, string title)
    {
        // Set before Menu, because the version decides which of the two popups the manager takes
        // when the scene opens.
        Remote.seasonpassVersion = version;
        Menu();
        var popup = Popup;
        Assert.Same(version == 0 ? Manager.seasonPassPopupV0 : Manager.seasonPassPopup, popup);
        OpenPopup();
        Assert.Equal(title, popup.Transform.Find("Background/Title Plate/Title")!.GetComponent<Label>()!.Text);
        var offer = SeasonPassOfferPopup.Show()!;
        Assert.Equal(title, offer.Transform.Find("Inside/Title Plate/Title")!.GetComponent<Label>()!.Text);
    }
}

/// <summary>Compares a text and a position, the position to a hundredth.</summary>
internal sealed class NearlyEqual : IEqualityComparer<(string, float)>
{
    /// <summary>
    /// The text must match exactly; only the position has a tolerance, for rounding in the float
    /// arithmetic of the bars.
    /// </summary>
    public bool Equals((string, float) a, (string, float) b) => a.Item1 == b.Item1 && MathF.Abs(a.Item2 - b.Item2) < 0.01f;
    /// <summary>
    /// Leaves the position out: two values within the tolerance count as equal and so must have the
    /// same hash.
    /// </summary>
    public int GetHashCode((string, float) v) => v.Item1.GetHashCode();
}
