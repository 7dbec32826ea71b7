/*
 * Puts one defect at a time into a small 4 × 4 level and checks the log line, the level record
 * that gets built and the player's saved progress. Damage parses the good level and applies the
 * defect named by a string. Start stores the result as level 2, sets up a player and returns a
 * snapshot from Progress, after which Open runs the scene and the test takes a second snapshot to
 * compare. The lock and key test skips the scene and calls the reader directly. Message wording is
 * part of the expectations, so rewording a log line means changing the test data too.
 */
using Newtonsoft.Json.Linq;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Running;

/// <summary>
/// Damaged level files meet a player on level 2: a record the board cannot place is skipped with a line and the
/// rest plays; a level that could not be played goes back to the menu like an unreadable file, and nothing of the
/// player's progress moves.
/// </summary>
public sealed class LevelCheckTests : RunningFixture
{
    // 4 × 4: bricks of colours 0 and 1, a settler of each, an elevator queueing one more, and one of each other record.
    private const string Good = """
        {
          "BoardSize": { "x": 4, "y": 4 }, "LevelDuration": 60,
          "Seats": [ { "GridPos": { "x": 0, "y": 0 }, "ColorIndex": 0 }, { "GridPos": { "x": 3, "y": 3 }, "ColorIndex": 1 } ],
          "Settlers": [ { "GridPos": { "x": 1, "y": 1 }, "ColorIndex": 0 }, { "GridPos": { "x": 2, "y": 2 }, "ColorIndex": 1 } ],
          "ObstaclePositions": [ { "x": 1, "y": 3 } ],
          "ElevatorConfigs": [ { "GridPos": { "x": 2, "y": 0 }, "SettlerConfig": [ { "ColorIndex": 0 } ] } ],
          "CrateConfigs": [ { "GridPos": { "x": 0, "y": 3 }, "Color": 1, "Count": 1 } ],
          "ColorPathConfigs": [ { "GridPos": { "x": 3, "y": 0 }, "Color": 0 } ],
          "PlugManConfigs": [ { "GridPos": { "x": 1, "y": 0 }, "plugOutletColor": 0 } ],
          "BarricadeConfigs": [ { "GridPos": { "x": 0, "y": 2 }, "direction": 0, "length": 1 } ],
          "ConnectionData": [ { "ConnectionId": 1, "ColorId": 0,
            "StartPoleData": { "PoleIndex": 0, "ColorId": 0, "X": 0, "Y": 1 }, "EndPoleData": { "PoleIndex": 0, "ColorId": 0, "X": 3, "Y": 1 } } ]
        }
        """;

    /// <summary>
    /// Parses the text anew on each call, so one case cannot leak into another. Extra records are
    /// appended, which fixes the index the messages name: the good level has bricks 0 and 1, so an
    /// added brick is brick 2, while an added crate or plug man is number 1.
    /// </summary>
    private static JObject Damage(string damage)
    {
        var level = JObject.Parse(Good);
        var seats = (JArray)level["Seats"]!;
        var settlers = (JArray)level["Settlers"]!;
        JObject At(int x, int y) => new() { ["x"] = x, ["y"] = y };
        // The defaults keep the remaining fields valid, so a case breaks only the value it passes.
        JObject Brick(int x, int y, int color, int seatId = 0, int rotation = 0) =>
            new() { ["GridPos"] = At(x, y), ["ColorIndex"] = color, ["SeatID"] = seatId, ["Rotation"] = rotation };
        switch (damage)
        {
            // Cells run from 0 to 3 on each axis, so x = 7 lies off the board.
            case "brick outside": seats.Add(Brick(7, 1, 0)); break;
            case "brick under the board": seats.Add(Brick(1, -1, 1)); break;
            case "two bricks on one cell": seats.Add(Brick(0, 0, 1)); break;
            // Its own cell (2, 3) is free; only the second cell of the shape, (3, 3), collides.
            // The check therefore has to go through the covered cells and not just GridPos.
            case "shapes overlapping": seats.Add(Brick(2, 3, 0, seatId: 1)); break; // a domino over brick 1's cell
            // No other brick or settler stands on (2, 1), so in the cases using this cell nothing
            // but the damaged value can be refused.
            case "brick colour past the palette": seats.Add(Brick(2, 1, 25)); break;
            case "brick without a colour": seats.Add(Brick(2, 1, -1)); break;
            // The outer colour 0 is valid; the bad inner colour alone makes the whole brick go.
            case "inner brick colour past the palette": seats.Add(new JObject(Brick(2, 1, 0)) { ["InnerBrickColorIndex"] = 40 }); break;
            case "unknown shape": seats.Add(Brick(2, 1, 0, seatId: 99)); break;
            case "settler outside": settlers.Add(new JObject { ["GridPos"] = At(-1, 2), ["ColorIndex"] = 0 }); break;
            // 20 is the first colour past the palette of 0 to 19.
            case "settler colour past the palette": settlers.Add(new JObject { ["GridPos"] = At(3, 2), ["ColorIndex"] = 20 }); break;
            case "two settlers on one cell": settlers.Add(new JObject { ["GridPos"] = At(1, 1), ["ColorIndex"] = 1 }); break;
            // The queue already holds one settler, so the added one is settler 1. Only that entry
            // is dropped; the elevator and its first settler stay.
            case "queued settler colour past the palette": ((JArray)level["ElevatorConfigs"]![0]!["SettlerConfig"]!).Add(new JObject { ["ColorIndex"] = 30 }); break;
            // x = 4 is the first column past the board, the value an off-by-one check would let
            // through.
            case "elevator outside": ((JArray)level["ElevatorConfigs"]!).Add(new JObject { ["GridPos"] = At(4, 0) }); break;
            // One step along both x and z is a diagonal and names no side of the cell. Note that
            // new JArray(0) is a list holding the single value 0, not an empty list, so the
            // elevator does have a colour in its queue.
            case "elevator toward no side": ((JArray)level["ElevatorConfigs"]!).Add(new JObject { ["GridPos"] = At(1, 2), ["PositionToCell"] = new JObject { ["x"] = 1, ["y"] = 0, ["z"] = 1 }, ["SettlerColorsList"] = new JArray(0) }); break;
            case "two elevators on one cell": ((JArray)level["ElevatorConfigs"]!).Add(new JObject { ["GridPos"] = At(2, 0), ["SettlerColorsList"] = new JArray(0) }); break;
            // An elevator without PositionToCell is treated as a tube, which takes up its own
            // cell, here the one under brick 0. The plug man in a tube relies on the same rule,
            // with elevator 0 at (2, 0).
            case "tube on a brick": ((JArray)level["ElevatorConfigs"]!).Add(new JObject { ["GridPos"] = At(0, 0), ["SettlerColorsList"] = new JArray(0) }); break;
            case "plug man outside": ((JArray)level["PlugManConfigs"]!).Add(new JObject { ["GridPos"] = At(5, 0), ["plugOutletColor"] = 1 }); break;
            case "plug man on a settler": ((JArray)level["PlugManConfigs"]!).Add(new JObject { ["GridPos"] = At(1, 1), ["plugOutletColor"] = 1 }); break;
            case "plug man in a tube": ((JArray)level["PlugManConfigs"]!).Add(new JObject { ["GridPos"] = At(2, 0), ["plugOutletColor"] = 1 }); break;
            case "hole outside": ((JArray)level["ObstaclePositions"]!).Add(At(9, 9)); break;
            case "crate outside": ((JArray)level["CrateConfigs"]!).Add(new JObject { ["GridPos"] = At(0, 4), ["Color"] = 0, ["Count"] = 1 }); break;
            // The rope cases damage the only rope instead of adding one. Messages name a rope by
            // its ConnectionId, so this one is rope 1 although its index is 0.
            case "rope pole outside": level["ConnectionData"]![0]!["EndPoleData"]!["X"] = 8; break;
            // The start pole stays at (0, 1) and the end moves to (3, 2), so the two differ in
            // both column and row.
            case "rope across rows": level["ConnectionData"]![0]!["EndPoleData"]!["Y"] = 2; break;
            // Slots run from 0 to 16, so 17 is the first one past the end.
            case "rope pole in no slot": level["ConnectionData"]![0]!["StartPoleData"]!["PoleIndex"] = 17; break;
            case "rope linked to no rope": level["ConnectionData"]![0]!["NextRopeConnectionId"] = 4; break;
            case "rope without an end": ((JObject)level["ConnectionData"]![0]!).Remove("EndPoleData"); break;
            case "crate without hit points": ((JArray)level["CrateConfigs"]!).Add(new JObject { ["GridPos"] = At(1, 2), ["Color"] = 0, ["Count"] = 0 }); break;
            // Colour 12 is within the palette of 20, but a colour path takes only 0 to 9.
            case "colour path of a star colour": ((JArray)level["ColorPathConfigs"]!).Add(new JObject { ["GridPos"] = At(2, 1), ["Color"] = 12 }); break;
            case "barricade toward no side": ((JArray)level["BarricadeConfigs"]!).Add(new JObject { ["GridPos"] = At(3, 2), ["direction"] = 5, ["length"] = 1 }); break;
            case "zero width": level["BoardSize"]!["x"] = 0; break;
            case "negative size": level["BoardSize"] = At(-3, -4); break;
            case "200 x 200": level["BoardSize"] = At(200, 200); break;
            case "1000 x 1000": level["BoardSize"] = At(1000, 1000); break;
            // One column over the limit of 40 with a height of 4: a single side that is too long
            // is enough to refuse the board.
            case "41 wide": level["BoardSize"] = At(41, 4); break;
            case "negative duration": level["LevelDuration"] = -5; break;
            // Unlike a negative duration, a missing one can still be supplied by the remote
            // durations.
            case "no duration": level.Remove("LevelDuration"); break;
            case "no bricks": seats.Clear(); break;
            // The bricks stay in the file, but a rock does not count as a brick to fill.
            case "rocks only": foreach (var s in seats) s["IsRock"] = true; break;
            // Each brick alone would only be skipped; with both gone nothing is left to fill, and
            // the level is refused.
            case "every brick outside": foreach (var s in seats) s["GridPos"] = At(5, 5); break;
            case "no settlers":
                // The elevator queue also supplies settlers, so both lists have to be emptied.
                settlers.Clear();
                ((JArray)level["ElevatorConfigs"]!).Clear();
                break;
            // Brick 1 is the only one of colour 1, and settler 1 needs it. A fault that would
            // otherwise skip one record therefore refuses the whole level.
            case "the only brick of a colour dropped": seats[1]!["GridPos"] = At(5, 5); break;
            // A misspelt case name fails here instead of quietly testing the undamaged level.
            default: throw new ArgumentException(damage);
        }
        return level;
    }

    // Level 1 is won; level 2, in progress, is the damaged one.
    private string Progress() =>
        $"{GameFlowConfig.SelectedIndex}|{Flow.CurrentLevelName}|{Flow.PlayedLevelNames}|{Flow.PlayedLoopLevelNames}|{Flow.LoopCount}|" +
        $"{CurrentGame.Lives}|{CurrentGame.Money}|{CurrentGame.PotentialLifeLost}";

    private string Start(string damage)
    {
        Levels(1, 2);
        // Has to come after Levels, which writes a playable level 2 that this replaces.
        WriteResource(LevelFile.PathOf(2), Damage(damage).ToString());
        // Marks the starting coins as given, so that opening the scene does not add them to the
        // 300 and upset the comparison.
        Prefs.SetInt(Level.InitialMoneyGivenKey, 1);
        GameFlowConfig.SelectedIndex = 2;
        Played(1);
        Flow.CurrentLevelName = "Level 2";
        CurrentGame.Lives = 4;
        CurrentGame.Money = 300;
        Flow.IsListDirty = true;
        // Taken once the whole setup is in place, so any later difference comes from opening the
        // level.
        return Progress();
    }

    private void Played(params int[] ids) =>
        Prefs.SetString(GameFlowConfig.PlayedLevelNamesKey, new JsonStringList { List = ids.Select(LevelFile.NameOf).ToList() }.ToJson());

    [Theory]
    [InlineData("brick outside", "brick 2 at (7, 1) is outside the 4 × 4 board")]
    [InlineData("brick under the board", "brick 2 at (1, -1) is outside the 4 × 4 board")]
    [InlineData("two bricks on one cell", "brick 2 at (0, 0) lies on cell (0, 0), which brick 0 already covers")]
    [InlineData("shapes overlapping", "brick 2 at (2, 3) lies on cell (3, 3), which brick 1 already covers")]
    [InlineData("brick colour past the palette", "brick 2 at (2, 1) has colour 25, outside the palette (0 to 19)")]
    [InlineData("brick without a colour", "brick 2 at (2, 1) has colour -1, outside the palette")]
    [InlineData("inner brick colour past the palette", "brick 2 at (2, 1) has an inner brick that has colour 40")]
    [InlineData("unknown shape", "brick 2 at (2, 1) names seat id 99, which has no brick shape")]
    [InlineData("settler outside", "settler 2 at (-1, 2) is outside the 4 × 4 board")]
    [InlineData("settler colour past the palette", "settler 2 at (3, 2) has colour 20, outside the palette")]
    [InlineData("two settlers on one cell", "settler 2 at (1, 1) stands on the cell of settler 0")]
    [InlineData("queued settler colour past the palette", "settler 1 in the queue of elevator 0 has colour 30")]
    [InlineData("elevator outside", "elevator 1 at (4, 0) is outside the 4 × 4 board")]
    [InlineData("elevator toward no side", "elevator 1 at (1, 2) opens toward (1, 0, 1), which is no side of its cell")]
    [InlineData("two elevators on one cell", "elevator 1 at (2, 0) stands at the cell of elevator 0")]
    [InlineData("tube on a brick", "elevator 1 at (0, 0) is a tube on the cell brick 0 covers")]
    [InlineData("plug man outside", "plug man 1 at (5, 0) is outside the 4 × 4 board")]
    [InlineData("plug man on a settler", "plug man 1 at (1, 1) stands on the cell of settler 0")]
    [InlineData("plug man in a tube", "plug man 1 at (2, 0) stands in a tube elevator")]
    [InlineData("hole outside", "hole 1 at (9, 9) is outside the 4 × 4 board")]
    [InlineData("crate outside", "crate 1 at (0, 4) is outside the 4 × 4 board")]
    [InlineData("rope pole outside", "rope 1 has a pole at (8, 1), which is outside the 4 × 4 board")]
    [InlineData("rope across rows", "rope 1 runs from (0, 1) to (3, 2), in no common row or column")]
    [InlineData("rope pole in no slot", "rope 1 has a pole in slot 17, outside the slots 0 to 16")]
    [InlineData("rope linked to no rope", "rope 1 links to rope 4, which the level does not have")]
    [InlineData("rope without an end", "rope 1 lacks its end pole")]
    [InlineData("crate without hit points", "crate 1 at (1, 2) has 0 hit points")]
    [InlineData("colour path of a star colour", "colour path 1 at (2, 1) has colour 12, outside 0 to 9")]
    [InlineData("barricade toward no side", "barricade 1 at (3, 2) points in direction 5, none of 0 to 3")]
    public void A_record_the_board_cannot_place_is_skipped_with_a_line_and_the_rest_plays(string damage, string said)
    {
        var before = Start(damage);

        Open();

        Assert.True(Level.IsLevelStarted);
        var built = Board!.Built!;
        // The undamaged text goes through the same reader and writer as the built record, so the
        // comparison covers the whole record and not the layout of the JSON.
        var good = LevelFile.Read(Good, "good")!;
        if (damage.StartsWith("rope", StringComparison.Ordinal)) good.ConnectionData.Clear(); // the rope goes with its pole
        // everything but the damaged record is there, as the file has it
        Assert.Equal(LevelFile.Write(good), LevelFile.Write(built));
        // Exactly one warning: a skipped record must not set off further complaints about the
        // records around it.
        var line = Assert.Single(Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("[LevelFile]", StringComparison.Ordinal));
        Assert.Contains("'Levels/Level 2'", line.Message);
        Assert.Contains(said, line.Message);
        Assert.Contains("skipped", line.Message);
        Assert.DoesNotContain(Logs.Entries, e => e.Level == LogLevel.Error);
        // The level has started but no move was made, so lives, money and the life at stake must
        // all be as before.
        Assert.Equal(before, Progress());
    }

    [Theory]
    [InlineData("key without its lock", "settler 0 at (1, 1) carries a key of colour 3, which no lock takes: it stays with its settler")]
    [InlineData("two locks of a colour", "bricks 0 and 1 both have a lock of colour 2: the last one takes every key and brick 0 stays locked")]
    public void Lock_data_the_game_plays_around_is_said_as_a_fault_and_the_level_plays_as_it_stands(string damage, string said)
    {
        // Removing the added brick at index 2 gives back the good level, which then gets only the
        // lock or key data.
        var level = Damage("brick outside");
        ((JArray)level["Seats"]!).RemoveAt(2);
        // Type 2 makes a key and type 1 a lock. The key has colour 3 and the level has no lock at
        // all; in the other case both bricks get a lock of colour 2.
        if (damage == "key without its lock") level["Settlers"]![0]!["LockNKeyConfig"] = new JObject { ["Type"] = 2, ["ColorId"] = 3 };
        else
            foreach (var seat in (JArray)level["Seats"]!) seat["LockNKeyConfig"] = new JObject { ["Type"] = 1, ["ColorId"] = 2 };
        LoggedErrors.Expect(said);
        var record = LevelFile.Read(level.ToString(), "Levels/Level 2");
        Assert.NotNull(record);
        var line = Assert.Single(Logs.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("'Levels/Level 2' has a fault in its data", line.Message);
        // Nothing is dropped for such a fault: even the brick that stays locked remains in the
        // record.
        Assert.Equal(level["Seats"]!.Count(), record!.Seats.Count);
    }

    [Fact]
    public void A_file_without_a_countdown_plays_when_the_remote_durations_give_it_one()
    {
        Start("no duration");
        // Durations are looked up by level name. The same file without this entry is refused in
        // the theory below, so the 75 seconds are what makes it playable.
        Remote.levelDurationString = "{\"Level 2\":75}";

        Open();

        Assert.True(Level.IsLevelStarted);
        Assert.NotNull(Board!.Built);
        Assert.DoesNotContain(Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("zero width", "its board size 0 × 4 holds no cell")]
    [InlineData("negative size", "its board size -3 × -4 holds no cell")]
    [InlineData("200 x 200", "its board of 200 × 200 cells is larger than the largest board, 40 × 40")]
    [InlineData("1000 x 1000", "its board of 1000 × 1000 cells is larger than the largest board, 40 × 40")]
    [InlineData("41 wide", "its board of 41 × 4 cells is larger than the largest board, 40 × 40")]
    [InlineData("negative duration", "its countdown of -5 seconds leaves no time to play")]
    [InlineData("no duration", "neither its file nor the remote durations give it a countdown")]
    [InlineData("no bricks", "it has no brick to fill")]
    [InlineData("rocks only", "it has no brick to fill")]
    [InlineData("every brick outside", "it has no brick to fill once the bricks it cannot place are skipped")]
    [InlineData("no settlers", "it has no settlers")]
    [InlineData("the only brick of a colour dropped", "brick 1 at (5, 5) is outside the 4 × 4 board, and the settlers of colour 1 have no other brick")]
    public void A_level_that_could_not_be_played_is_refused_back_to_the_menu_and_nothing_is_saved(string damage, string said)
    {
        var before = Start(damage);
        // Two errors belong to one refusal: the reader gives the reason, then the level reports
        // that it has no record and turns back.
        LoggedErrors.Expect("'Levels/Level 2' cannot be played: " + said);
        LoggedErrors.Expect("[Level] No level record for level 2 (file 2); returning to the main menu.");

        Open();

        Assert.Equal(SceneToLoad.MainMenu, SceneTransition.LoadingScene);
        Assert.False(Level.IsLevelStarted);
        Assert.Null(Board!.Built);
        // Looks at entries of every severity, so a refused level must not also log a skip warning
        // for each bad record; the reason is folded into the one error.
        var line = Assert.Single(Logs.Entries, e => e.Message.Contains("[LevelFile]", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("'Levels/Level 2' cannot be played: " + said, line.Message);
        Assert.True(Logs.Has(LogLevel.Error, "returning to the main menu")); // the road of a missing or unreadable file
        FinishTransitions();
        Assert.NotNull(Level.Instance);
        // Compared only after the transition has finished, so a save made on the way back to the
        // menu would show up as well.
        Assert.Equal(before, Progress());
    }
}
