/*
 * Checks how the remote JSON texts become pre-booster and win-streak records, and how those
 * records, the player's level and past use decide which flags are on. A test fills a
 * RemoteDefaultConfig, runs it through the Initialize calls of the two config managers, and reads
 * the results back from their static members. PreBoosterManager.SetFlags comes last where flags
 * are tested, since it works from what was loaded before it. A text changed after
 * PreBoosterTexts.Configure therefore counts only once its manager is initialised again.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.PreBoosters;

namespace Skelvane.Game.Tests.PreBoosters;

public sealed class ConfigurationTests : PreBoosterFixture
{
    [Fact]
    public void TheRemoteTextsAreReadIntoTheirRecords()
    {
        var remote = PreBoosterTexts.Configure(new RemoteDefaultConfig());
        // Key casing is mixed on purpose of the check: "Type" beside "type", and "X" in vectors
        // beside "x" in rotations must both be read. The sprite's rotation, with z and w both
        // 0.7071068, is a quarter turn about Z.
        remote.ConsecutiveWinConfig = "{\"EnableLevel\":12,\"Steps\":[{\"BagColorId\":3,\"Items\":[{\"Type\":2},{\"Type\":1}]," +
            "\"SpriteOrientationData\":[{\"type\":2,\"Scale\":{\"X\":1,\"Y\":1,\"Z\":1},\"SpritePosition\":{\"X\":0.5,\"Y\":-1,\"Z\":0},\"SpriteRotation\":{\"x\":0,\"y\":0,\"z\":0.7071068,\"w\":0.7071068}}]," +
            "\"MeshOrientationData\":[{\"Scale\":{\"X\":2,\"Y\":2,\"Z\":2},\"MeshPosition\":{\"X\":0,\"Y\":1,\"Z\":0},\"MeshRotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1}}]}]}";
        ConsecutiveWinConfigManager.Initialize(remote);

        Assert.True(PreBoosterConfigManager.MainConfig!.IsPreBoosterModuleActive);
        Assert.Equal(2, PreBoosterConfigManager.MainConfig.StepIncreaseConstant);
        var shrink = PreBoosterConfigManager.Shrink!;
        Assert.Equal((PreBoosterType.Shrink, 1, 30, 2, 300.5f, 3), (shrink.PreBoosterType, shrink.EnableLevel, shrink.Amount, shrink.GiftCount, shrink.Cost, shrink.OfferPopupItemCount));
        Assert.Equal([(0, 20), (40, 60), (80, 100)], shrink.Probability.Select(p => (p.Min, p.Max)));
        Assert.Equal(new Dictionary<int, int> { [1] = 5, [12] = 40 }, shrink.BrickIdWeightDictionary);
        Assert.Same(shrink, PreBoosterConfigManager.GetConfigData(PreBoosterType.Shrink));
        // A value outside the defined types gives null instead of throwing.
        Assert.Null(PreBoosterConfigManager.GetConfigData((PreBoosterType)5));

        var step = Assert.Single(ConsecutiveWinConfigManager.Steps);
        Assert.Equal(12, ConsecutiveWinConfigManager.EnableLevel);
        Assert.Equal([PreBoosterType.ClearLine, PreBoosterType.Shrink], step.Items.Select(i => i.Type));
        var sprite = Assert.Single(step.SpriteOrientationData);
        Assert.Equal(new System.Numerics.Vector3(0.5f, -1, 0), sprite.SpritePosition.ToVector3());
        Assert.Equal(0.7071068f, sprite.SpriteRotation.ToQuaternion().Z);
        Assert.Equal(new System.Numerics.Vector3(2), Assert.Single(step.MeshOrientationData).Scale.ToVector3());
    }

    [Fact]
    public void InitialisingAgainStartsTheListOver()
    {
        var remote = PreBoosterTexts.Configure(new RemoteDefaultConfig());
        PreBoosterConfigManager.Initialize(remote); // the editor's return from a play test
        // The text "null" yields no record, so Shrink drops out. Configure and the two calls here
        // load three times; a list that was not emptied first would end with 3 + 3 + 2 = 8 entries
        // instead of 2.
        remote.PreBoosterShrink = "null";
        PreBoosterConfigManager.Initialize(remote);

        Assert.Equal([PreBoosterType.ExtraTime, PreBoosterType.ClearLine], PreBoosterConfigManager.ConfigList.Select(c => c.PreBoosterType));
    }

    [Theory]
    [InlineData("null", LogLevel.Info)]
    [InlineData("", LogLevel.Info)]
    [InlineData("{\"IsPreBoosterModuleActive\":tru", LogLevel.Warning)]
    [InlineData("[]", LogLevel.Warning)]
    public void TextsThatHoldNoRecordSwitchTheirPartOffWithOneLineEach(string text, LogLevel level)
    {
        var remote = new RemoteDefaultConfig
        {
            PreBoosterMainConfig = text,
            PreBoosterExtraTime = text,
            PreBoosterShrink = text,
            PreBoosterClearLine = text,
            ConsecutiveWinConfig = text,
        };

        PreBoosterConfigManager.Initialize(remote);
        ConsecutiveWinConfigManager.Initialize(remote);
        // Level 50 is high enough that a flag left off comes from the missing record and not from
        // an enable level.
        PreBoosterManager.SetFlags(50);

        Assert.Null(PreBoosterConfigManager.MainConfig);
        Assert.Empty(PreBoosterConfigManager.ConfigList);
        Assert.Empty(ConsecutiveWinConfigManager.Steps);
        Assert.False(PreBoosterManager.IsPreBoosterModuleActive || PreBoosterManager.IsExtraTimeActive || PreBoosterManager.IsShrinkActive
            || PreBoosterManager.IsClearLineActive || PreBoosterManager.IsConsecutiveWinActive);
        // Four lines come from the main and type texts and one from the streak text, which logs
        // under the same tag. The count is exact, so a second line at this level for the same text
        // would fail the test.
        Assert.Equal(5, Logs.Entries.Count(e => e.Level == level && e.Message.StartsWith(PreBoosterConfigManager.Tag)));
        Assert.DoesNotContain(Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void AStreakWithoutStepsIsOff()
    {
        var remote = PreBoosterTexts.Configure(new RemoteDefaultConfig());
        // The text is valid and its enable level of 1 is below the 10 used here, so the missing
        // Steps alone must keep the streak off.
        remote.ConsecutiveWinConfig = "{\"EnableLevel\":1}";
        ConsecutiveWinConfigManager.Initialize(remote);
        PreBoosterManager.SetFlags(10);

        Assert.True(PreBoosterManager.IsPreBoosterModuleActive);
        Assert.False(PreBoosterManager.IsConsecutiveWinActive);
        Assert.True(Logs.Has(LogLevel.Info, "holds no steps"));
    }

    [Theory]
    [InlineData(4, false, false)]
    [InlineData(4, true, true)] // used once: it stays available below its level
    [InlineData(5, false, true)]
    public void ATypeIsAvailableFromItsLevelOrOnceUsed(int level, bool used, bool active)
    {
        var remote = PreBoosterTexts.Configure(new RemoteDefaultConfig());
        remote.PreBoosterClearLine = PreBoosterTexts.Type(PreBoosterType.ClearLine, enableLevel: 5);
        PreBoosterConfigManager.Initialize(remote);
        // Past use has to be recorded before SetFlags, which folds it into the flag. At level 4 of
        // 5 it decides the outcome; at level 5 the level suffices, as the limit is inclusive.
        PreBoosterUserDataManager.SetFTUEDone(PreBoosterType.ClearLine, used);

        PreBoosterManager.SetFlags(level);

        Assert.Equal(active, PreBoosterManager.IsClearLineActive);
        Assert.Equal(active, PreBoosterManager.IsPreBoosterActive(PreBoosterType.ClearLine));
        // Shrink is enabled from level 1 and acts as the control: the limit on ClearLine must not
        // spill over to it.
        Assert.True(PreBoosterManager.IsShrinkActive);
    }
}
