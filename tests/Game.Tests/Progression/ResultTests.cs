/*
 * Plays or forces a level to its end and checks the result screen's fail and win faces. Fail tests
 * mostly go through LoseByTime, which lets the countdown expire, waits for the popup to open and
 * then for the keep-playing button's delay, so that a press counts. Win tests write level files,
 * choose a level, open it and call ResultPopup.Show directly. Coins, boosters, remote settings and
 * the static unlock flags are shared state, so they are set before the step that reads them.
 * Pauses in host time let animations and flights finish before the assertions.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Systems.Shop;
using Skelvane.Game.Tests.Shop;

namespace Skelvane.Game.Tests.Progression;

/// <summary>The result screen driven with the pointer: the fail face and its offers, the win face and its zones.</summary>
public sealed class ResultTests : ProgressionFixture
{
    /// <summary>
    /// Reads Current afresh at each use, so after a reload it no longer means the popup seen
    /// before. A test that needs the old instance must keep it in a local.
    /// </summary>
    private static ResultPopup Screen => ResultPopup.Current!;

    /// <summary>A coin pack and the fail offer (free, or through the store, which does not run here) in the catalogue.</summary>
    private void Catalogue(bool failOfferFree = true, bool propeller = true)
    {
        // With IAP the purchase has to go through the store, which gives the test a purchase that
        // does not complete. Free completes without one.
        var fail = failOfferFree ? PurchaseMethod.Free : PurchaseMethod.IAP;
        var items = new List<ShopItemConfig> { Shop.Catalogue.Item("booster_time_freeze", 3), Shop.Catalogue.Item("booster_magnet", 3) };
        // Index 1 puts the propeller between the time freeze and the magnet. Leaving it out makes
        // a bundle that lacks one of the three boosters.
        if (propeller) items.Insert(1, Shop.Catalogue.Item("booster_propeller", 3));
        WriteResource(ShopConfigContainer.ResourcePath, Shop.Catalogue.Container(Shop.Catalogue.Section("Offers",
            Shop.Catalogue.Offer("coins", PurchaseMethod.Free, Shop.Catalogue.Item("coin", 1000)),
            Shop.Catalogue.Offer(ResultPopup.FailOfferBundleId, fail, [.. items]))));
    }

    /// <summary>The level played until its countdown runs out, the fail screen open.</summary>
    private Level LoseByTime(int duration = 3)
    {
        // The level file must exist before Open reads it, and the first move sets the level going.
        // The wait is bounded in steps: the default duration of 3 allows 60 * 6 = 360, so a level
        // that never ends fails with a message instead of hanging.
        WriteLevel(1, duration);
        var level = Open();
        level.OnFirstMoveMade();
        Assert.True(Host.StepUntil(() => ResultPopup.IsActive, 60 * (duration + 3)), "the level did not end");
        Opened(Screen);
        Host.RunFor(Screen._keepPlayingButtonDelay);
        return level;
    }

    [Fact]
    public void Out_of_time_keeps_playing_for_coins_and_the_countdown_resumes_with_the_extra_time()
    {
        // 1000 - 900 leaves 100.
        CurrentGame.Money = 1000;
        var level = LoseByTime();
        Assert.Equal("Out of Time!", Screen.failTitleText!.Text);
        Assert.True(Screen.timeOutImage!.ActiveSelf);
        Assert.Equal("900", Screen.keepPlayingMoneyText!.Text);
        Assert.False(Level.LevelActive);
        Assert.True(level.paused);

        Press(Screen._keepPlayingButton!);
        Assert.Equal(100, CurrentGame.Money);
        Assert.True(Level.LevelActive);
        Assert.Equal(1, level.retryCount);
        Assert.Equal(1, CurrentGame.PotentialLifeLost);
        // Time had run out, so what is left is the extra time alone. It is compared to one decimal
        // place because the press itself steps the host.
        Assert.Equal(Remote.tryAgainAdditionalTime, level.LevelTimer!.timeLeft, 1);
        // The pause ends as the popup goes, so the countdown is checked for movement only after
        // this run.
        Host.RunFor(1f);
        Assert.False(ResultPopup.Current.Exists());
        Assert.False(level.paused);
        Assert.True(level.LevelTimer.timeLeft < Remote.tryAgainAdditionalTime);
        Assert.Single(Events("keep_playing_clicked"));
    }

    [Fact]
    public void Each_keep_playing_costs_the_next_price_and_the_last_price_serves_every_later_one()
    {
        // The retry count picks the price: retries 0, 1 and 2 cost 100, 200 and 400, and retry 3
        // is past the end of the list and costs the last price again. The 5000 coins cover the
        // total of 1100, so no round turns into a trip to the store.
        Remote.keepPlayingPrice = [100, 200, 400];
        CurrentGame.Money = 5000;
        var level = LoseByTime();
        var paid = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            if (i > 0)
            {
                // Later rounds show the fail screen directly instead of waiting for the countdown
                // again. The half second at the end of the previous round lets the old popup go
                // first.
                ResultPopup.Show(Reason.TimeOut);
                Opened(Screen);
                Host.RunFor(Screen._keepPlayingButtonDelay);
            }
            int before = CurrentGame.Money;
            Press(Screen._keepPlayingButton!);
            paid.Add(before - CurrentGame.Money);
            Host.RunFor(0.5f);
        }
        Assert.Equal([100, 200, 400, 400], paid);
        Assert.Equal(4, level.retryCount);
    }

    [Fact]
    public void Without_remote_prices_keep_playing_takes_the_authored_ones()
    {
        // An empty list sends the price lookup to the authored values. The error has to be
        // expected before the call that logs it; retry 9 shows that a high count gets the last
        // price, 2500.
        Remote.keepPlayingPrice = [];
        LoggedErrors.Expect("\"PriceConfig\" could not be loaded"); // this folder ships none: the built-in values, the same
        Assert.Equal((900, 2500), (ResultPopup.KeepPlayingPrice(0), ResultPopup.KeepPlayingPrice(9)));
    }

    [Fact]
    public void Too_few_coins_open_the_store_and_keep_playing_works_once_bought_coins_have_landed()
    {
        Catalogue();
        CurrentGame.Money = 50;
        var level = LoseByTime();
        Press(Screen._keepPlayingButton!);
        Assert.True(IAPPopup.IsActive);
        Assert.False(Level.LevelActive);
        // The pressed flag must be down again after a refusal, or the same button could not be
        // used once the coins arrive.
        Assert.False(Screen.keepPlayingPressed);
        Assert.Single(Events("keep_playing_cantafford"));

        // The coins go 50 + 1000 = 1050, and keep playing then takes 900 and leaves 150. The
        // two-second run lets the bought coins land before the balance is read.
        ShopController.TryGettingOffer("coins", IAPPopup.CoinSources[0], null); // the store's coin pack, bought
        Assert.True(Host.StepUntil(() => !IAPPopup.IsActive, 300), "the store popup stayed");
        Host.RunFor(2f);
        Assert.Equal(1050, CurrentGame.Money);
        Press(Screen._keepPlayingButton!);
        Assert.Equal(150, CurrentGame.Money);
        Assert.True(Level.LevelActive);
        Assert.Equal(1, level.retryCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the catalogue forgot the propeller: the level goes on without icons
    public void The_fail_offer_bought_continues_the_level_and_its_boosters_fly_to_the_bar(bool propeller)
    {
        Catalogue(propeller: propeller);
        var level = LoseByTime();
        Press(Screen.failOfferButton!);
        Host.StepFrames(3, Frame);
        Assert.True(Level.LevelActive);
        // The stock is granted in both rows, within three frames of the press.
        Assert.Equal(3, CurrentGame.GetBoosterCount(Booster.MagnetName)); // granted by the purchase handler
        Host.RunFor(3f);
        Assert.False(ResultPopup.Current.Exists());
        var bar = BoosterController.Instance!;
        var magnet = bar.BoosterOfKind(BoosterKind.Magnet)!;
        // The virtual count follows the icons that land on the bar, not the stock. Without the
        // propeller no icons fly, so it stays 0 although the stored count is 3.
        Assert.Equal(propeller ? 3 : 0, magnet.virtualCount);
        Assert.False(level.paused);
    }

    [Fact]
    public void A_fail_offer_that_the_store_does_not_sell_leaves_the_screen_open_and_gives_nothing()
    {
        Catalogue(failOfferFree: false);
        LoseByTime();
        Press(Screen.failOfferButton!);
        Host.RunFor(1f);
        Assert.True(ResultPopup.IsActive);
        Assert.False(Level.LevelActive);
        Assert.Equal(0, CurrentGame.GetBoosterCount(Booster.MagnetName));
        // Closes the purchase failure popup if one came up. The test does not require it, hence
        // the null check.
        PurchaseFailPopup.Current?.Hide(true);
    }

    [Fact]
    public void A_reload_with_the_fail_view_open_leaves_no_handler_to_continue_the_level_that_is_gone()
    {
        Catalogue();
        LoseByTime();
        // The old popup is kept before the reload, since Screen would then read whatever Current
        // holds.
        var old = Screen;
        Open(); // the scene reloads under it
        Assert.False(old.IsAlive());
        var level = Level;
        level.OnFirstMoveMade();
        // The offer is free, so this purchase completes with no fail screen open. A handler left
        // behind by the old popup would answer it by continuing the new level, which would raise
        // its retry count and record the event.
        ShopController.TryGettingOffer(ResultPopup.FailOfferBundleId, "test", null);
        Host.RunFor(1f);
        Assert.Equal(0, level.retryCount);
        Assert.Empty(Events("keep_playing_purchased"));
    }

    /// <summary>
    /// The columns are the reason, the title, the name of the one picture that is active, and
    /// whether the bomb explanation shows.
    /// </summary>
    [Theory]
    [InlineData(Reason.TimeOut, "Out of Time!", "Time Out", false)]
    [InlineData(Reason.Bomb, "Bomb Exploded!", "Bomb", false)]
    [InlineData(Reason.Dynamite, "Dynamite Exploded!", "Dynamite", true)]
    [InlineData(Reason.Quit, ResultPopup.FailTitle, "Time Out", false)]       // the template's face
    [InlineData(Reason.KeyPressed, ResultPopup.FailTitle, "Time Out", false)]
    public void Each_fail_reason_has_its_face(Reason reason, string title, string picture, bool explanation)
    {
        Open();
        ResultPopup.Show(reason);
        Assert.Equal(title, Screen.failTitleText!.Text);
        var pictures = new[] { Screen.timeOutImage!, Screen.bombImage!, Screen.dynamiteImage! };
        // Comparing the whole list proves that the expected picture is active and the other two
        // are not.
        Assert.Equal([picture], pictures.Where(p => p.ActiveSelf).Select(p => p.Name));
        Assert.Equal(explanation, Screen._timeBombContainer!.ActiveSelf);
        Assert.True(Screen.failArea!.ActiveSelf);
        Assert.False(Screen.successArea!.ActiveSelf);
        Assert.True(Screen.holdToSeeBoard!.ActiveSelf);
    }

    [Fact]
    public void Holding_the_hold_button_shows_the_board_and_letting_go_brings_the_screen_back()
    {
        LoseByTime();
        // The point is taken once and used for both press and release, so the release lands where
        // the press did even while the screen is hidden. Hiding gets 0.3 seconds to fade, but the
        // return must be complete after a single step.
        var at = Skelvane.Bot.BotSession.ScreenPoint(Screen.holdButton!.Transform);
        Input.Virtual.PointerDown(at);
        Host.RunFor(0.3f);
        Assert.Equal(0f, Screen.failAreaGroup!.Alpha);
        Assert.False(Screen.failAreaGroup.Interactable);
        Assert.Equal(0f, Screen.BGImage!.Alpha, 3);
        Assert.False(Screen.holdToSeeText!.Enabled);
        Input.Virtual.PointerUp(at);
        Host.Step(Frame);
        Assert.Equal(1f, Screen.failAreaGroup.Alpha);
        Assert.Equal(ResultPopup.RestingBackdropAlpha, Screen.BGImage.Alpha, 3);
        Assert.True(Screen.holdToSeeText.Enabled);
    }

    /// <summary>
    /// Level 2 is not above return level 3, so the coins are paid and the next level loads. Level 4
    /// is above it, so the coins are parked for the menu. Level 6 is also past multiplier level 5
    /// and adds that zone. In the last row level 3 is past multiplier level 2 but below return
    /// level 5, and the multiplier stays hidden.
    /// </summary>
    [Theory]
    // file, first multiplier level, main-menu return level: the multiplier zone, coins paid at once, the view after
    [InlineData(2, 5, 3, false, true, SceneToLoad.Game)]
    [InlineData(4, 5, 3, false, false, SceneToLoad.MainMenu)] // below the multiplier, above the return level: parked
    [InlineData(6, 5, 3, true, false, SceneToLoad.MainMenu)]
    [InlineData(3, 2, 5, false, true, SceneToLoad.Game)]      // a gap between the rules: the continue zone still shows
    public void A_win_shows_its_zones_and_pays_or_parks_the_coins_by_level(int file, int claimLevel, int returnLevel, bool multiplier, bool paid, SceneToLoad next)
    {
        Remote.claimMultiplierAppearLevel = claimLevel;
        Remote.mainMenuReturnLevel = returnLevel;
        Levels(file);
        Prefs.SetInt(Level.SelectedLevelIndexKey, file);
        Open().OnFirstMoveMade();
        // Taken before the win is shown, because in the paid rows the balance changes while the
        // screen opens.
        int money = CurrentGame.Money;
        ResultPopup.Show(Reason.Win);
        Opened(Screen);
        Host.RunFor(1.2f);
        Assert.Equal(ResultPopup.WinTitle, Screen.titleText!.Text);
        // The zone counts as shown only when it is active and has grown to full size, which is why
        // 1.2 seconds pass first.
        Assert.Equal(multiplier, Screen.MultipleEarnZone!.GameObject.ActiveSelf && Screen.MultipleEarnZone.Transform.LocalScale.X == 1f);
        Assert.Equal(1f, Screen.ContinueZone!.Transform.LocalScale.X);
        // The 20 coins must be in exactly one place, the balance or the parked amount. Both are
        // checked so that a double payment or a loss fails.
        Assert.Equal(paid ? money + 20 : money, CurrentGame.Money);
        Assert.Equal(paid ? 0 : 20, Prefs.GetInt(SceneMail.EarnedMoneyKey, 0));
        Assert.Equal(0, CurrentGame.PotentialLifeLost);
        Assert.True(FTUE.FtueDone);
        Assert.Equal(file + 1, Level.selectedIndex);

        Press(Screen.continueButton!);
        Press(Screen.continueButton!); // a second press reloads nothing more
        Assert.Equal(1, SceneTransition.RunningCount);
        Assert.Equal(next, SceneTransition.LoadingScene);
        // The load has to finish before the menu can collect the parked coins. The balance then
        // rises by 20 and the parked amount returns to 0, so another menu visit pays nothing more.
        FinishTransitions();
        if (next == SceneToLoad.MainMenu)
        {
            // the menu credits the parked coins and flies them in
            Assert.Equal(money + 20, CurrentGame.Money);
            Assert.Equal(0, Prefs.GetInt(SceneMail.EarnedMoneyKey, 0));
        }
    }

    [Fact]
    public void Coins_parked_before_and_not_yet_credited_add_up()
    {
        // Parking adds and taking empties: 15 + 20 gives 35, and the next 20 comes back as 20, not
        // 55.
        Prefs.SetInt(SceneMail.EarnedMoneyKey, 15);
        SceneMail.ParkEarnedMoney(20);
        Assert.Equal(35, SceneMail.TakeEarnedMoney());
        SceneMail.ParkEarnedMoney(20);
        Assert.Equal(20, SceneMail.TakeEarnedMoney());
    }

    [Theory]
    [InlineData(60f, 120f, 70f, 77f)]  // base 48, half the time left: about 74
    [InlineData(200f, 400f, 56f, 63f)] // a long level: base 20, about 60
    [InlineData(10f, 0f, 99f, 99f)]    // no duration: the failure's 99
    [InlineData(30f, 30f, 96f, 99f)]   // a short level won at once: at most 99
    public void The_percentile_rises_with_the_time_left_and_a_shorter_level(float left, float duration, float min, float max)
    {
        Remote.percentileCalculationPivot = 0.5f;
        Remote.percentileCalculationSteepness = 10f;
        // The result varies with the random generator, so the range must hold for twenty fixed
        // seeds. Seeding before each call makes a failure repeatable.
        for (int seed = 0; seed < 20; seed++)
        {
            GameRandom.Seed(seed);
            float p = ResultPopup.CalculateFakePercentile(left, duration, 30f, 100f);
            Assert.InRange(p, min, max);
        }
    }

    [Fact]
    public void The_win_title_names_the_percentile_and_the_next_feature_bar_moves_one_level_on()
    {
        Levels(1, 2, 3, 4, 5, 6);
        // Ice at 5 is the nearer unlock and must be the one the bar counts towards, not Bombs at
        // 9. The figures fit a count from level 1 to level 5: level 2 is (2 - 1) / (5 - 1) = 1/4,
        // and level 3 is 2/4.
        Flow.features = [new PopupConfig { name = "Ice", levelToUnlock = 5, levelToUnlockID = 5, icon = "snowball" }, new PopupConfig { name = "Bombs", levelToUnlock = 9, levelToUnlockID = 9 }];
        Prefs.SetInt(Level.SelectedLevelIndexKey, 2);
        Open().OnFirstMoveMade();
        ResultPopup.Show(Reason.Win); // the level number becomes 3
        Assert.Matches(@"^Faster than \d\d% of players!$", Screen.successTitleText!.Text);
        Assert.True(Screen.NewFeature!.ActiveSelf);
        // Read straight after Show, while the bar still stands at the old level. The move to 2/4
        // needs the run below.
        Assert.Equal("1/4", Screen.sliderText!.Text);
        Assert.Equal(0.25f, Screen.Slider!.FillAmount, 3);
        Host.RunFor(1.2f);
        Assert.Equal("2/4", Screen.sliderText.Text);
        Assert.Equal(0.5f, Screen.Slider.FillAmount, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_win_stack_leaves_no_wide_gap_with_or_without_the_next_feature_bar(bool barShown)
    {
        Levels(1, 2, 3, 4, 5, 6);
        Flow.features = barShown ? [new PopupConfig { name = "Bombs", levelToUnlock = 9, levelToUnlockID = 9 }] : [];
        Prefs.SetInt(Level.SelectedLevelIndexKey, 2);
        Open().OnFirstMoveMade();
        ResultPopup.Show(Reason.Win);
        Host.RunFor(1.2f);
        Assert.Equal(barShown, Screen.NewFeature!.ActiveSelf);

        // The cards are listed in stacking order, so each is compared with its neighbour. The
        // feature bar joins only when shown; otherwise the coins card and the multiplier zone
        // become neighbours, and that is the gap that could grow wide.
        var cards = new List<RectTransform> { Screen.earnedText!.RectTransform.ParentRect! };
        if (barShown) cards.Add(Screen.NewFeature.Rect()!);
        cards.Add(Screen.MultipleEarnZone!);
        cards.Add(Screen.continueButton!.GameObject.Rect()!);
        // in layout units: the coins card is 300 high
        var (cardLow, cardHigh) = Span(cards[0]);
        // World corners depend on the canvas scale, so gaps are converted through the card's known
        // height. If the card spans 150 world units, one world unit is 2 layout units and a gap of
        // 100 counts as 200.
        float unit = 300f / (cardHigh - cardLow);
        for (int i = 1; i < cards.Count; i++)
        {
            var (aLow, aHigh) = Span(cards[i - 1]);
            var (bLow, bHigh) = Span(cards[i]);
            // The higher low edge minus the lower high edge gives the distance whichever card is
            // on top. Spans 0 to 100 and 160 to 300 give 160 - 100 = 60; overlapping cards give a
            // negative number, which the range rejects.
            float gap = (Math.Max(aLow, bLow) - Math.Min(aHigh, bHigh)) * unit;
            Assert.InRange(gap, 0f, 260f); // apart, and no wide empty band (the hidden bar left 490)
        }
    }

    /// <summary>
    /// Takes the lowest and highest corner in world space, so the order of the corners does not
    /// matter.
    /// </summary>
    private static (float, float) Span(RectTransform rect)
    {
        var corners = rect.GetWorldCorners();
        return (corners.Min(c => c.Y), corners.Max(c => c.Y));
    }

    [Fact]
    public void A_win_clears_the_unlock_flags()
    {
        Open();
        // Both flags are raised after the level has opened, so nothing but the win can lower them.
        // They are read without a step in between: Show itself must clear them.
        NewBoosterPopup.FreeBoosterGiven = true;
        NewFeaturePopup.NewFeatureShowed = true;
        ResultPopup.Show(Reason.Win);
        Assert.False(NewBoosterPopup.FreeBoosterGiven);
        Assert.False(NewFeaturePopup.NewFeatureShowed);
    }
}
