/*
 * Checks how the pre-booster user record is saved, loaded, repaired and clamped, and how
 * pre-booster types map to icons. PreBoosterUserDataManager holds the record in memory and writes
 * it to Prefs as indented JSON; a save raises DataIndex and calls the cloud hook. Tests either
 * plant a text under UserDataKey and call Load, or change values through the manager and parse the
 * stored text. Reading or setting the streak step clamps it to the configured steps, so those
 * tests configure the remote texts first.
 */
using Newtonsoft.Json.Linq;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.PreBoosters;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.PreBoosters;

public sealed class RecordTests : PreBoosterFixture
{
    /// <summary>
    /// Compared as a sequence, so a renamed, added or reordered member of the stored JSON fails the
    /// test.
    /// </summary>
    private static readonly string[] TypeMembers = ["PreBoosterType", "InfiniteAmountStartTime", "InfiniteAmount", "Amount", "IsFTUEDone", "IsGiftReceived"];

    [Fact]
    public void AFirstStartStoresAFreshRecordAndEverySaveCountsWithItsMembersInOrder()
    {
        PreBoosterUserDataManager.Load();
        var first = JObject.Parse(Stored);
        Assert.Equal(1, (int)first["DataIndex"]!);
        Assert.Equal(1, CloudSaves);

        // The counter goes from 1 for the fresh record to 2 with this stock change and to 3 with
        // the flag on the next line, and the cloud hook runs as often.
        PreBoosterUserDataManager.AddPreBooster(PreBoosterType.Shrink, 2, false);
        PreBoosterUserDataManager.ConsecutiveWinIsFTUEDone = true;

        var text = Stored;
        // Line endings are made equal first, since the indented text may carry those of the
        // platform.
        Assert.StartsWith("{\n  \"DataIndex\": 3,", text.ReplaceLineEndings("\n")); // indented
        var record = JObject.Parse(text);
        Assert.Equal(["DataIndex", "ExtraTimeUserData", "ShrinkUserData", "ClearLineUserData", "ConsecutiveWin"], Names(record));
        // The numbers are the enum values: a type is stored as its number, not as its name.
        foreach (var (member, type) in new[] { ("ExtraTimeUserData", 0), ("ShrinkUserData", 1), ("ClearLineUserData", 2) })
        {
            Assert.Equal(TypeMembers, Names((JObject)record[member]!));
            Assert.Equal(type, (int)record[member]!["PreBoosterType"]!);
        }
        Assert.Equal(["IsFTUEDone", "StepId", "StepIdUnClamped"], Names((JObject)record["ConsecutiveWin"]!));
        Assert.Equal(2, (int)record["ShrinkUserData"]!["Amount"]!);
        Assert.True((bool)record["ConsecutiveWin"]!["IsFTUEDone"]!);
        Assert.Equal(3, CloudSaves);
    }

    /// <summary>
    /// Properties come in the order of the text, which is what lets the comparisons above check
    /// order as well as names.
    /// </summary>
    private static string[] Names(JObject o) => o.Properties().Select(p => p.Name).ToArray();

    [Fact]
    public void MissingOrNullMembersReadAsAFreshRecordWouldHoldThem()
    {
        // One gap of each kind: ExtraTimeUserData is missing, ClearLineUserData is null,
        // ConsecutiveWin lacks two members, and the shrink entry claims type 0, the number of
        // ExtraTime.
        Prefs.SetString(PreBoosterUserDataManager.UserDataKey,
            "{\"DataIndex\":6,\"ShrinkUserData\":{\"PreBoosterType\":0,\"Amount\":3},\"ClearLineUserData\":null,\"ConsecutiveWin\":{\"StepIdUnClamped\":4}}");

        PreBoosterUserDataManager.Load();

        var data = PreBoosterUserDataManager.UserData;
        Assert.Equal(6, data.DataIndex); // read only: nothing was saved
        Assert.Equal(3, Stock(PreBoosterType.Shrink).Amount);
        Assert.Equal(PreBoosterType.Shrink, Stock(PreBoosterType.Shrink).PreBoosterType); // the stored type is ignored
        Assert.Equal((0, 0, false), (Stock(PreBoosterType.ExtraTime).Amount, Stock(PreBoosterType.ClearLine).InfiniteAmount, Stock(PreBoosterType.ClearLine).IsGiftReceived));
        // The missing StepId reads as 0 and is not worked out from the unclamped 4 beside it.
        Assert.Equal((4, 0), (data.ConsecutiveWin.StepIdUnClamped, data.ConsecutiveWin.StepId));
    }

    /// <summary>
    /// Three ways to fail: text cut off in the middle, a word where a number belongs, and valid
    /// JSON that is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"DataIndex\":")]
    [InlineData("{\"DataIndex\":2,\"ShrinkUserData\":{\"Amount\":\"many\"}}")]
    [InlineData("[1,2]")]
    public void AnUnreadableRecordIsKeptAsideAndAFreshOneStarts(string broken)
    {
        Prefs.SetString(PreBoosterUserDataManager.UserDataKey, broken);

        PreBoosterUserDataManager.Load();

        Assert.Equal(broken, Prefs.GetString(PreBoosterUserDataManager.UnreadableKey));
        Assert.True(Logs.Has(LogLevel.Warning, "could not be read"));
        // Numbering starts over. The second case held index 2, and carrying on from it would give
        // 3.
        Assert.Equal(1, (int)JObject.Parse(Stored)["DataIndex"]!);
        PreBoosterUserDataManager.AddPreBooster(PreBoosterType.ExtraTime, 1, false); // the game goes on with the fresh record
        Assert.Equal(1, Stock(PreBoosterType.ExtraTime).Amount);
    }

    [Fact]
    public void ALevelLeftAfterItsFirstMoveCostsTheStreakStepAtTheNextStart()
    {
        // Needed before the step is set, because the setter clamps to the configured number of
        // steps.
        PreBoosterTexts.Configure(new RemoteDefaultConfig());
        PreBoosterUserDataManager.ConsecutiveWinStepId = 3;
        PreBoosterUserDataManager.ConsecutiveWinStepIDUnClamped = 7;
        // Stands for a run that ended in the middle of a level. Load finds the flag, sets the
        // clamped step to 0, leaves the unclamped one at 7 and clears the flag, so the next start
        // does not take the step again.
        CurrentGame.PotentialConsecutiveWinStepLost = true;

        PreBoosterUserDataManager.Load();

        Assert.Equal(0, PreBoosterUserDataManager.ConsecutiveWinStepId);
        Assert.Equal(7, PreBoosterUserDataManager.ConsecutiveWinStepIDUnClamped);
        Assert.False(CurrentGame.PotentialConsecutiveWinStepLost);
        Assert.Equal(0, Prefs.GetInt(CurrentGame.PotentialConsecutiveWinStepLostKey));
        Assert.Equal(0, (int)JObject.Parse(Stored)["ConsecutiveWin"]!["StepId"]!);
    }

    [Theory]
    [InlineData(9, 5)]
    [InlineData(-1, 0)]
    [InlineData(3, 3)]
    public void TheStreakStepReadsClampedToTheConfiguredSteps(int stored, int read)
    {
        PreBoosterTexts.Configure(new RemoteDefaultConfig(), streakSteps: 5);
        // Written straight into the record to get round the clamping setter, so the getter has to
        // do the work: 9 reads as 5 and -1 as 0.
        PreBoosterUserDataManager.UserData.ConsecutiveWin.StepId = stored;
        Assert.Equal(read, PreBoosterUserDataManager.ConsecutiveWinStepId);
    }

    [Fact]
    public void SettingTheStreakStepStoresItClamped()
    {
        PreBoosterTexts.Configure(new RemoteDefaultConfig(), streakSteps: 5);
        PreBoosterUserDataManager.ConsecutiveWinStepId = 7;
        // The setter clamps before it stores, so the excess is gone for good: raising the
        // configured steps later would not bring the 7 back.
        Assert.Equal(5, PreBoosterUserDataManager.UserData.ConsecutiveWin.StepId);
        Assert.Equal(5, (int)JObject.Parse(Stored)["ConsecutiveWin"]!["StepId"]!);
    }

    [Fact]
    public void StockAndStreakStepSurviveARestart()
    {
        // A fresh folder name for each run keeps data of earlier or parallel runs out of the test.
        var folder = Path.Combine(Path.GetTempPath(), "skelvane-preboost-" + Guid.NewGuid().ToString("N"));
        try
        {
            Restart(folder);
            PreBoosterTexts.Configure(new RemoteDefaultConfig());
            PreBoosterUserDataManager.Load();
            PreBoosterUserDataManager.AddPreBooster(PreBoosterType.ClearLine, 4, false);
            PreBoosterUserDataManager.AddPreBooster(PreBoosterType.Shrink, 900, true);
            PreBoosterUserDataManager.ConsecutiveWinStepId = 2;

            Restart(folder);
            // The new run gets its own configuration before Load, as the first one did; the streak
            // step is clamped against it.
            PreBoosterTexts.Configure(new RemoteDefaultConfig());
            PreBoosterUserDataManager.Load();

            Assert.Equal(4, Stock(PreBoosterType.ClearLine).Amount);
            // The start is stored as an absolute time, so the restart neither renews the grant nor
            // shortens its 900 seconds.
            Assert.Equal((Now, 900), (Stock(PreBoosterType.Shrink).InfiniteAmountStartTime, Stock(PreBoosterType.Shrink).InfiniteAmount));
            Assert.Equal(2, PreBoosterUserDataManager.ConsecutiveWinStepId);
        }
        finally
        {
            // The host goes first so that it no longer uses the folder; a delete that still fails
            // with an IOException must not hide the result of the test.
            GameHost.Current?.Shutdown(false);
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    // a new run over the same player data folder, with the server time still at Now
    private void Restart(string folder)
    {
        GameHost.Current?.Shutdown();
        GameHost.CreateHeadless(new HostOptions { DataDir = folder, Seed = 1 });
        // The cloud hook and the clock are set again for the new run, before the timer is touched
        // and the frame is stepped.
        GameServices.SaveCloud = () => CloudSaves++;
        ServerTimer.DeviceUtcNow = () => DateTimeOffset.FromUnixTimeSeconds(Now);
        _ = ServerTimer.Instance;
        GameHost.Current!.Step(Frame);
    }

    /// <summary>
    /// The two enums are matched by number, which takes two guards: a type without an entry gives
    /// null instead of throwing, and a number that is no pre-booster type gives null even when an
    /// icon has it.
    /// </summary>
    [Fact]
    public void ToSpriteGivesTheIconOfTheSameNumberForATypeOnly()
    {
        PreBoosterManager.IconDictionary[PbIconType.Shrink] = PreBoosterIcons.Get("preboosters/shrink")!;
        PreBoosterManager.IconDictionary[PbIconType.Infinity] = PreBoosterIcons.Get("preboosters/infinity")!;

        Assert.Equal("preboosters/shrink", PreBoosterType.Shrink.ToSprite()!.Name);
        Assert.Null(PreBoosterType.ExtraTime.ToSprite()); // not in the table
        Assert.Null(((PreBoosterType)3).ToSprite()); // the infinity icon shares the number but is no type
    }

    [Fact]
    public void TheShippedIconTableNamesSixPaintedIcons()
    {
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "content", "Resources");
        var icons = PreBoosterIconConfig.Shipped.iconList;
        // The table must list the icons in the order of the enum values, with none missing or
        // doubled.
        Assert.Equal(Enum.GetValues<PbIconType>(), icons.Select(i => i.Type));
        Assert.All(icons, i => Assert.Equal(PreBoosterIcons.Size, i.Icon!.Texture.Width));
        // One byte other than zero is enough to tell a painted texture from an empty one.
        Assert.All(icons, i => Assert.Contains(i.Icon!.Texture.Pixels, b => b != 0));
        // A missing or unreadable icon would be expected to leave a warning, so the log has to
        // stay free of them.
        Assert.DoesNotContain(Logs.Entries, e => e.Level >= LogLevel.Warning);
    }
}
