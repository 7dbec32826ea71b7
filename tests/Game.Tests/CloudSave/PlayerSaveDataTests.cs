/*
 * Checks that the player's save record carries its values through the preferences and the save
 * file, and that it decides which of two competing records to keep. Setting a property on
 * PlayerSaveData writes to the preferences, Orvasti writes the registered record to a JSON file in
 * the data folder, and LoadStorage feeds that file through the setters of another record. The
 * round-trip tests create a second host with new in-memory preferences on the same folder, so the
 * values have to come from the file. The merge tests need no file: they put a local text in the
 * preferences, assign an incoming one and look at which text is stored.
 */
using Newtonsoft.Json.Linq;
using Skelvane.Engine;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Foundation;

namespace Skelvane.Game.Tests.CloudSave;

public sealed class PlayerSaveDataTests : FoundationFixture
{
    /// <summary>
    /// The data folder is needed because the save is a real file under DataDir. The tests that
    /// create another host switch PlatformFiles on again before they load.
    /// </summary>
    public PlayerSaveDataTests() : base(dataFolder: true) => PlatformFiles.Enabled = true;

    /// <summary>
    /// Gives the record as the exact JSON text the merge tests compare, so a kept or replaced
    /// record is told by string equality.
    /// </summary>
    private static string SeasonPass(int season, int level, int tokens, bool ftue = false, bool ended = false) =>
        Json.Serialize(new SeasonPassUserData { SeasonId = season, CurrentLevelId = level, CurrentTokenCount = tokens, IsFTUEDone = ftue, IsSeasonEnd = ended });

    // one value per property, none of them the value read when missing
    private static readonly Dictionary<string, object> Sample = new()
    {
        ["CurrentMoneyAmount"] = 1234,
        ["TimeFreezeBoosterAmount"] = 2,
        ["PropellerBoosterAmount"] = 3,
        ["MagnetBoosterAmount"] = 4,
        ["HeartCount"] = 3,
        ["SetInfiniteLiveMinute"] = 45,
        ["NoADs"] = true,
        ["AddGoldPass"] = true,
        ["AddTazmoPassToken"] = 7,
        ["SetPreBoosterExtraTime"] = 1,
        ["SetPreBoosterShrink"] = 2,
        ["SetPreBoosterClearLine"] = 3,
        ["SetPreBoosterExtraTimeInfiniteInMinutes"] = 10,
        ["SetPreBoosterShrinkInfiniteInMinutes"] = 20,
        ["SetPreBoosterClearLineInfiniteInMinutes"] = 30,
        ["SetConsecutiveWinStep"] = 2,
        ["ChangeLevelTo"] = 14,
        ["NumberOfLevelToPass"] = 2,
        ["EarnedMoneyAmount"] = 60,
        ["SeasonPassUserData"] = SeasonPass(3, 4, 120, ftue: true),
        ["PreBoosterUserData"] = "{\"DataIndex\":5}",
        ["LastLiveSpentTime"] = "1754035200",
        ["SelectedIndex"] = 37,
        ["CurrentLevelName"] = "Level 12",
        ["LoopCount"] = 2,
        ["LastLoopStartLevel"] = 30,
        ["SoundFx"] = false,
        ["Vibration"] = false,
        ["PlayedLevelNames"] = "{\"List\":[\"Level 1\"]}",
        ["PlayedLoopLevelNames"] = "{\"List\":[\"Level 10\"]}",
        ["InfiniteLive"] = 900,
        ["InitialMoneyGiven"] = 1,
    };

    /// <summary>
    /// Saves in one host and restores in the next, then checks both the record and the game state
    /// that reads the same preferences.
    /// </summary>
    [Fact]
    public void EveryPropertyComesBackFromTheSaveInANewHost()
    {
        var props = typeof(PlayerSaveData).GetProperties();
        // Ties the sample to the class: a new writable property without an entry in Sample fails
        // here and cannot go untested.
        Assert.Equal(props.Where(p => p.CanWrite).Select(p => p.Name).Order(), Sample.Keys.Order());
        var record = new PlayerSaveData();
        foreach (var (name, value) in Sample) typeof(PlayerSaveData).GetProperty(name)!.SetValue(record, value);
        // CurrentLevelReadOnly has no setter for the loop above to use, so its value is put under
        // its preference key. It must reach the file as 12 but not come back on loading.
        Prefs.SetInt(GameFlowConfig.CurrentLevelReadOnlyKey, 12);
        Orvasti.RegisterStorage(record);
        Assert.True(Orvasti.SaveStorage());
        var saved = JObject.Parse(File.ReadAllText(Path.Combine(DataDir, Orvasti.StorageFileName)));
        Assert.Equal(props.Select(p => p.Name), saved.Properties().Select(p => p.Name)); // declaration order
        Assert.Equal(12, (int)saved["CurrentLevelReadOnly"]!);

        // The preferences of this host start empty and the folder is the same, so what is read
        // below came through the file.
        GameHost.CreateHeadless(new HostOptions { InMemoryPreferences = true, DataDir = DataDir });
        PlatformFiles.Enabled = true;
        var restored = new PlayerSaveData();
        Orvasti.LoadStorage(restored);

        // Equals on boxed values also compares the type, so an int restored as a long would fail.
        // The property name is the failure message.
        foreach (var (name, value) in Sample)
            Assert.True(Equals(value, typeof(PlayerSaveData).GetProperty(name)!.GetValue(restored)), name);
        Assert.Equal(0, restored.CurrentLevelReadOnly); // written by the level flow only
        // The loaded values reach the running game too: HeartCount 3 becomes three lives and
        // Vibration false turns haptics off.
        Assert.Equal(3, CurrentGame.Lives);
        Assert.False(Haptics.Enabled);
    }

    [Fact]
    public void MissingValuesReadAsTheirDefaults()
    {
        var r = new PlayerSaveData();
        // Nothing has been stored, so each getter gives its own fallback. They are not uniform:
        // "null" is a four-letter string and not a null reference, LastLiveSpentTime is the text
        // "0", and -1 stands where 0 would be a real value.
        Assert.Equal((-1, 0, false, "", "0", 1, "null", -1, 25, true, true),
            (r.SetInfiniteLiveMinute, r.HeartCount, r.NoADs, r.SeasonPassUserData, r.LastLiveSpentTime, r.SelectedIndex, r.CurrentLevelName, r.LoopCount, r.LastLoopStartLevel, r.SoundFx, r.Vibration));
    }

    [Fact]
    public void AnEmptyLevelNameIsStoredAsNullEmptyLevelListsAsNoneAndHeartsAsTheyAre()
    {
        // A list is stored first, so the empty assignment below has something to remove.
        Prefs.SetString(GameFlowConfig.PlayedLevelNamesKey, "{\"List\":[\"Level 1\"]}");
        var r = new PlayerSaveData { CurrentLevelName = "", HeartCount = 9, PlayedLevelNames = "", PlayedLoopLevelNames = "" };
        Assert.Equal("null", r.CurrentLevelName);
        // An empty list text deletes the key instead of storing "". The reader then finds no value
        // and returns an empty list without logging that the text holds no list.
        Assert.False(Prefs.HasKey(GameFlowConfig.PlayedLevelNamesKey) || Prefs.HasKey(GameFlowConfig.PlayedLoopLevelNamesKey));
        Assert.Empty(GameFlowConfig.CreateDefault().GetPlayedLevelNames());
        Assert.False(Logs.Has(LogLevel.Error, "holds no list"));
        // The setter stores 9 unchanged and the limit is applied on reading, where Lives gives 5.
        Assert.Equal(9, Prefs.GetInt(CurrentGame.LivesKey));
        Assert.Equal(5, CurrentGame.Lives);
    }

    [Fact]
    public void AMissingInfiniteLifeGrantTravelsAsNoGrant()
    {
        // A running grant of 600 is saved while SetInfiniteLiveMinute was never set, so the latter
        // travels as its default of -1.
        CurrentGame.InfiniteLives = 600;
        Orvasti.RegisterStorage(new PlayerSaveData());
        Orvasti.SaveStorage();
        GameHost.CreateHeadless(new HostOptions { InMemoryPreferences = true, DataDir = DataDir });
        PlatformFiles.Enabled = true;
        Orvasti.LoadStorage(new PlayerSaveData());

        // Claiming is the step that would apply a stored duration. With -1 it leaves the 600
        // alone.
        CurrentGame.OnCollectibleClaimed();

        Assert.Equal(-1, Prefs.GetInt(CurrentGame.InfiniteLiveDurationKey));
        Assert.Equal(600, CurrentGame.InfiniteLives); // read as 0 it would have removed them
    }

    /// <summary>
    /// The arguments are season, level and tokens. A newer season wins even at level 0, and an
    /// older one loses. Within a season the incoming record must not be lower in level or in
    /// tokens: 13 with 35 loses to 12 with 40. A finished tutorial flag on the incoming side
    /// overrides that, unless the local season has ended.
    /// </summary>
    public static TheoryData<string, string, bool> SeasonPassMerges => new()
    {
        // local, incoming, whether the incoming record replaces the local one
        { SeasonPass(3, 12, 40), SeasonPass(3, 10, 55), false }, // behind in step
        { SeasonPass(3, 12, 40), SeasonPass(3, 13, 35), false }, // behind in tokens
        { SeasonPass(3, 12, 40), SeasonPass(3, 10, 55, ftue: true), true },
        { SeasonPass(3, 12, 40), SeasonPass(3, 12, 40), true },
        { SeasonPass(3, 12, 40), SeasonPass(3, 14, 60), true },
        { SeasonPass(3, 12, 40, ended: true), SeasonPass(3, 14, 60, ftue: true), false },
        { SeasonPass(3, 12, 40), SeasonPass(2, 14, 60, ftue: true), false }, // an older season
        { SeasonPass(3, 12, 40), SeasonPass(4, 0, 0, ftue: true), true },
        { SeasonPass(3, 12, 40), "", false },
        { "", SeasonPass(3, 1, 1), true },
        { SeasonPass(3, 12, 40), "{ not a record", false },
        { SeasonPass(3, 12, 40), "null", false },
        { "{ not a record", SeasonPass(3, 1, 1), true },
    };

    [Theory]
    [MemberData(nameof(SeasonPassMerges))]
    public void AnIncomingSeasonPassRecordReplacesTheLocalOneOnlyWhenItIsNotBehind(string local, string incoming, bool replaces)
    {
        // The error has to be announced before the assignment that logs it.
        if (local.StartsWith("{ not")) LoggedErrors.Expect("local season-pass record could not be read");
        Prefs.SetString(SpUserDataManager.UserDataKey, local);
        // The setter does the merge: it compares the incoming text with the one under UserDataKey
        // and either overwrites that or leaves it.
        new PlayerSaveData().SeasonPassUserData = incoming;
        Assert.Equal(replaces ? incoming : local, Prefs.GetString(SpUserDataManager.UserDataKey));
        if (local.StartsWith("{ not"))
        {
            // An unreadable local record gives way to the incoming one, but its text is kept under
            // a second key so that it is not lost.
            Assert.Equal(local, Prefs.GetString(SpUserDataManager.UnreadableKey));
            Assert.True(Logs.Has(LogLevel.Error, "local season-pass record could not be read"));
        }
        // An unreadable incoming record costs nothing locally, so it is a warning and the local
        // text stays.
        if (incoming.StartsWith("{ not")) Assert.True(Logs.Has(LogLevel.Warning, "incoming season-pass record could not be read"));
    }

    /// <summary>
    /// The comparison is on DataIndex alone. Against a local 7, 6 loses while 7 and 8 win; the
    /// extra "x" makes the equal case visible in the stored text. An incoming text that is empty,
    /// an array or has a non-numeric index leaves the local one in place.
    /// </summary>
    [Theory]
    [InlineData("{\"DataIndex\":7}", "{\"DataIndex\":6}", false)]
    [InlineData("{\"DataIndex\":7}", "{\"DataIndex\":7,\"x\":1}", true)]
    [InlineData("{\"DataIndex\":7}", "{\"DataIndex\":8}", true)]
    [InlineData("{\"DataIndex\":7}", "", false)]
    [InlineData("", "{\"DataIndex\":1}", true)]
    [InlineData("{\"DataIndex\":7}", "[1]", false)]
    [InlineData("{\"DataIndex\":7}", "{\"DataIndex\":\"eight\"}", false)]
    [InlineData("{ broken", "{\"DataIndex\":1}", true)]
    [InlineData("{}", "{\"DataIndex\":0}", true)] // an absent index is 0
    public void AnIncomingPreBoosterRecordReplacesTheLocalOneUnlessItsIndexIsLower(string local, string incoming, bool replaces)
    {
        if (local == "{ broken") LoggedErrors.Expect("local pre-booster record could not be read");
        Prefs.SetString(PlayerSaveData.PreBoosterUserDataKey, local);
        new PlayerSaveData().PreBoosterUserData = incoming;
        Assert.Equal(replaces ? incoming : local, Prefs.GetString(PlayerSaveData.PreBoosterUserDataKey));
        if (local == "{ broken")
        {
            // As with the season pass, the broken local text is set aside under its own key before
            // it is replaced.
            Assert.Equal(local, Prefs.GetString(PlayerSaveData.PreBoosterUnreadableKey));
            Assert.True(Logs.Has(LogLevel.Error, "local pre-booster record could not be read"));
        }
    }
}
