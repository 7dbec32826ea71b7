/*
 * Pins down how LevelFile turns level JSON into a LevelConfig tree and writes it back as text. The
 * constructor prepares a headless game and a log sink for the test about to run. Binding rules are
 * rows of Snippets, each a JSON text with a check that runs on the result of Read, which insists
 * that parsing succeeded. Failure cases go through LevelFile.Read, Load and LoadPath instead,
 * where the outcome is null plus a logged error. The writer is tested by a round trip of
 * FullLevel, and by parsing its output as a plain JObject so that key order and explicit nulls can
 * be seen.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Puzzle;

public class LevelFileTests : IDisposable
{
    /// <summary>
    /// Captures log entries for the running test. The failure tests search it for error messages,
    /// so it must exist before LevelFile is called.
    /// </summary>
    private readonly CapturingSink _log;

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so a theory row
    /// starts with its own sink and doesn't see errors logged by the row before it. The host is
    /// created before GameSetup.Apply runs on it.
    /// </summary>
    public LevelFileTests()
    {
        GameHost.CreateHeadless();
        GameSetup.Apply();
        Log.ConsoleEnabled = false;
        _log = new CapturingSink();
    }

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Passes the parser's error as the assertion message, so a failing row shows why the JSON was
    /// refused. The assertion throws on failure, which is why the null-forgiving return is sound.
    /// </summary>
    private static LevelConfig Read(string json)
    {
        Assert.True(LevelFile.TryRead(json, out var config, out var error), error);
        return config!;
    }

    private static SeatConfig Seat(string seatJson) => Read("{\"Seats\":[" + seatJson + "]}").Seats.Single();

    private static ConnectionData Rope(string ropeJson) => Read("{\"ConnectionData\":[" + ropeJson + "]}").ConnectionData.Single();

    /// <summary>
    /// Each row holds a description, the JSON and a check on the parsed config. To cover a new
    /// binding rule, add a row here; the theory below needs no change.
    /// </summary>
    public static TheoryData<string, string, Action<LevelConfig>> Snippets => new()
    {
        {
            "an empty document gives defaults and empty lists", "{}", c =>
            {
                Assert.Equal(Vector2Int.Zero, c.BoardSize);
                Assert.Equal(0, c.LevelDuration);
                Assert.Equal(LevelDifficultyType.normal, c.DifficultyType);
                // Assert.Empty fails on a null reference as well, so this proves that the lists
                // exist and have no items. Code that receives a config from "{}" can loop over
                // them without a null check.
                Assert.All(new System.Collections.ICollection[] { c.Seats, c.Settlers, c.ObstaclePositions, c.ElevatorConfigs, c.CrateConfigs,
                    c.ColorPathConfigs, c.PlugManConfigs, c.BarricadeConfigs, c.ConnectionData }, Assert.Empty);
            }
        },
        {
            "null lists read as empty", "{\"Seats\":null,\"CrateConfigs\":null,\"ObstaclePositions\":null,\"ConnectionData\":null,\"ElevatorConfigs\":[{\"SettlerColorsList\":null}]}", c =>
            {
                Assert.Empty(c.Seats);
                Assert.Empty(c.CrateConfigs);
                Assert.Empty(c.ObstaclePositions);
                Assert.Empty(c.ConnectionData);
                // The same rule holds one level down: a null list inside an elevator entry also
                // becomes an empty list.
                Assert.Empty(c.ElevatorConfigs.Single().SettlerColorsList);
            }
        },
        {
            "optional brick counts: null and missing alike", "{\"Seats\":[{\"InnerBrickColorIndex\":null,\"HiddenCount\":null,\"DynamiteCount\":0},{\"HiddenCount\":0}]}", c =>
            {
                // The first seat spells the key out as null and the second leaves it out; both
                // must end up as null.
                Assert.All(c.Seats, s => Assert.Null(s.InnerBrickColorIndex));
                // Null and 0 are different values here. Seat 0 has HiddenCount null and
                // DynamiteCount 0, seat 1 has HiddenCount 0 and no DynamiteCount, so a reader that
                // folded one into the other would fail on one of these four lines.
                Assert.Null(c.Seats[0].HiddenCount);
                Assert.Equal(0, c.Seats[1].HiddenCount);
                Assert.Equal(0, c.Seats[0].DynamiteCount);
                Assert.Null(c.Seats[1].DynamiteCount);
                Assert.All(c.Seats, s => Assert.Null(s.PlugOutletColor));
                Assert.All(c.Seats, s => Assert.Null(s.LockNKeyConfig));
                Assert.All(c.Seats, s => Assert.Null(s.ShapeGridData)); // null means no barriers
                // A missing scale reads as the zero vector, not as (1, 1, 1). Code that uses
                // LocalScale has to allow for that.
                Assert.All(c.Seats, s => Assert.Equal(Vector3.Zero, s.LocalScale));
            }
        },
        {
            "settler optionals null and missing alike", "{\"Settlers\":[{\"ExtraTime\":null,\"HammerColorIndex\":null},{\"BombTimer\":5,\"ExtraTime\":7,\"IceCount\":2,\"ScissorsColorIndex\":3,\"HammerColorIndex\":1}]}", c =>
            {
                var plain = c.Settlers[0];
                // BombTimer falls back to 0 when its key is missing, unlike the other optional
                // settler values, which stay null.
                Assert.Equal(0, plain.BombTimer);
                Assert.Null(plain.ExtraTime);
                Assert.Null(plain.HammerColorIndex);
                Assert.Null(plain.ScissorsColorIndex);
                Assert.Null(plain.IceCount);
                var full = c.Settlers[1];
                Assert.Equal((5, 7, 2, 3, 1), (full.BombTimer, full.ExtraTime, full.IceCount, full.ScissorsColorIndex, full.HammerColorIndex));
            }
        },
        {
            "keys in another case bind", "{\"boardsize\":{\"X\":5,\"Y\":7},\"LEVELDURATION\":90,\"seats\":[{\"gridpos\":{\"x\":2,\"y\":3},\"colorindex\":4,\"lockNKeyConfig\":{\"TYPE\":1,\"colorid\":6}}],\"barricadeconfigs\":[{\"Direction\":3,\"LENGTH\":2}],\"plugmanconfigs\":[{\"PlugOutletColor\":4}]}", c =>
            {
                Assert.Equal(new Vector2Int(5, 7), c.BoardSize);
                Assert.Equal(90, c.LevelDuration);
                var seat = c.Seats.Single();
                Assert.Equal(new Vector2Int(2, 3), seat.GridPos);
                Assert.Equal(4, seat.ColorIndex);
                // The lock's values arrive through its constructor, so this shows that "TYPE" and
                // "colorid" are matched to constructor parameters without regard to case, too.
                Assert.Equal((1, 6), (seat.LockNKeyConfig!.Type, seat.LockNKeyConfig.ColorId));
                // These members are lower case in the record while the JSON has "Direction" and
                // "LENGTH", so the match works in both directions.
                Assert.Equal((3, 2), (c.BarricadeConfigs[0].direction, c.BarricadeConfigs[0].length));
                Assert.Equal(4, c.PlugManConfigs[0].plugOutletColor);
            }
        },
        {
            "an exact key wins over one in another case", "{\"BoardSize\":{\"X\":9,\"x\":4,\"y\":2}}", c => Assert.Equal(new Vector2Int(4, 2), c.BoardSize)
        },
        {
            "unknown keys are ignored", "{\"Weather\":\"rain\",\"Seats\":[{\"Sparkle\":[1,{\"a\":2}],\"ColorIndex\":2}],\"LevelDuration\":30}", c =>
            {
                // The unknown "Sparkle" holds an array with an object inside and stands before
                // ColorIndex. The reader must skip the whole nested value and carry on at the
                // right place for the next key to bind.
                Assert.Equal(2, c.Seats.Single().ColorIndex);
                Assert.Equal(30, c.LevelDuration);
            }
        },
        {
            "derived vector members are skipped", "{\"BoardSize\":{\"x\":5,\"y\":7,\"magnitude\":8.6023,\"sqrMagnitude\":74},\"Seats\":[{\"LocalScale\":{\"x\":1.0,\"y\":1.0,\"z\":-1.5,\"normalized\":{\"x\":0.5,\"y\":0.5,\"z\":-0.7,\"magnitude\":1.0,\"sqrMagnitude\":1.0},\"magnitude\":2.06,\"sqrMagnitude\":4.25}}]," +
            "\"ElevatorConfigs\":[{\"PositionToCell\":{\"x\":0.0,\"y\":0.0,\"z\":1.0,\"normalized\":{\"x\":0.0,\"y\":0.0,\"z\":1.0}}}]}", c =>
            {
                Assert.Equal(new Vector2Int(5, 7), c.BoardSize);
                // The nested "normalized" object has its own x, y and z. If its members leaked
                // into the outer vector, the result would be (0.5, 0.5, -0.7) instead of (1, 1,
                // -1.5).
                Assert.Equal(new Vector3(1f, 1f, -1.5f), c.Seats.Single().LocalScale);
                Assert.Equal(new Vector3(0f, 0f, 1f), c.ElevatorConfigs.Single().PositionToCell);
            }
        },
        {
            "a pole stands where X and Y say and takes its rope's id", "{\"ConnectionData\":[{\"ConnectionId\":9,\"ColorId\":2,\"StartPoleData\":{\"PoleIndex\":3,\"ColorId\":2,\"IsCorner\":true,\"CornerRotationId\":90,\"ConnectionId\":7,\"X\":4,\"Y\":2,\"GridPos\":{\"x\":0,\"y\":0}}," +
            "\"EndPoleData\":{\"PoleIndex\":12,\"ColorId\":2,\"X\":6,\"Y\":2}}]}", c =>
            {
                var rope = c.ConnectionData.Single();
                var start = rope.StartPoleData!;
                Assert.Equal((3, 2, true, 90), (start.PoleIndex, start.ColorId, start.IsCorner, start.CornerRotationId));
                // The JSON gives X 4, Y 2 and a contradicting GridPos of (0, 0). X and Y decide,
                // so the pole is at (4, 2).
                Assert.Equal(new Vector2Int(4, 2), start.GridPos);
                // The start pole's own ConnectionId of 7 is overridden by the rope's 9, and the
                // end pole, which has none, receives the same 9. A pole therefore can't disagree
                // with its rope after reading.
                Assert.Equal(9, start.ConnectionId);
                Assert.Equal(9, rope.EndPoleData!.ConnectionId);
                Assert.Equal(new Vector2Int(6, 2), rope.EndPoleData.GridPos);
                Assert.Equal(MirrorType.None, start.MirrorType);
            }
        },
        {
            "rope links default to -1, a missing pole stays null", "{\"ConnectionData\":[{\"ConnectionId\":1,\"ColorId\":4,\"EndPoleData\":{\"X\":1}},{\"ConnectionId\":2,\"NextRopeConnectionId\":3,\"PrevRopeConnectionId\":1,\"IsMiddle\":true,\"RopeLength\":2.5}]}", c =>
            {
                var first = c.ConnectionData[0];
                // A missing link reads as -1 rather than 0, so 0 must not be taken to mean "no
                // neighbouring rope".
                Assert.Equal((-1, -1, false, 0f), (first.NextRopeConnectionId, first.PrevRopeConnectionId, first.IsMiddle, first.RopeLength));
                Assert.Null(first.StartPoleData);
                Assert.Equal(1, first.EndPoleData!.ConnectionId);
                Assert.Empty(first.BlockedCellsToBeDeactivated);
                var second = c.ConnectionData[1];
                Assert.Equal((3, 1, true, 2.5f), (second.NextRopeConnectionId, second.PrevRopeConnectionId, second.IsMiddle, second.RopeLength));
            }
        },
        {
            "a lock without a colour key gets 0 from its constructor", "{\"Settlers\":[{\"LockNKeyConfig\":{\"Type\":2}}]}", c =>
                Assert.Equal((2, 0), (c.Settlers[0].LockNKeyConfig!.Type, c.Settlers[0].LockNKeyConfig!.ColorId))
        },
        {
            "old elevators keep a null queue and their colour list", "{\"ElevatorConfigs\":[{\"GridPos\":{\"x\":1,\"y\":0},\"SettlerColorsList\":[3,4],\"SettlerConfig\":null},{\"SettlerConfig\":[{\"ColorIndex\":5}]}]}", c =>
            {
                // SettlerConfig is an exception to the rule that null lists become empty: null
                // survives, which lets a caller tell an elevator described by SettlerColorsList
                // from one that has a settler queue.
                Assert.Null(c.ElevatorConfigs[0].SettlerConfig);
                Assert.Equal(new[] { 3, 4 }, c.ElevatorConfigs[0].SettlerColorsList);
                Assert.Equal(5, c.ElevatorConfigs[1].SettlerConfig!.Single().ColorIndex);
                Assert.Empty(c.ElevatorConfigs[1].SettlerColorsList);
            }
        },
        {
            "barriers, holes, crates, paths and enums as integers", "{\"DifficultyType\":2,\"ObstaclePositions\":[{\"x\":0,\"y\":1},{\"x\":3,\"y\":3}],\"CrateConfigs\":[{\"GridPos\":{\"x\":2,\"y\":2},\"Color\":1,\"Count\":3}],\"ColorPathConfigs\":[{\"Color\":8}]," +
            "\"Seats\":[{\"AxisLockType\":1,\"ShapeGridData\":[{\"GridPos\":{\"x\":0,\"y\":1},\"ActiveBlocks\":[{\"Position\":3},{\"Position\":0}]},{\"ActiveBlocks\":null}]}]}", c =>
            {
                Assert.Equal(LevelDifficultyType.veryHard, c.DifficultyType);
                // Sequence equality also checks order, so obstacles must come out in the order the
                // file lists them.
                Assert.Equal(new[] { new Vector2Int(0, 1), new Vector2Int(3, 3) }, c.ObstaclePositions);
                Assert.Equal((new Vector2Int(2, 2), 1, 3), (c.CrateConfigs[0].GridPos, c.CrateConfigs[0].Color, c.CrateConfigs[0].Count));
                Assert.Equal(8, c.ColorPathConfigs[0].Color);
                var seat = c.Seats.Single();
                Assert.Equal(AxisLockType.Vertical, seat.AxisLockType);
                // Enum members are stored by number: 3 reads as right and 0 as top, in file order.
                // Renumbering LocalPosition, AxisLockType or LevelDifficultyType would change the
                // meaning of existing level files.
                Assert.Equal(new[] { LocalPosition.right, LocalPosition.top }, seat.ShapeGridData![0].ActiveBlocks.Select(b => b.Position));
                Assert.Empty(seat.ShapeGridData[1].ActiveBlocks);
            }
        },
        {
            "null entries of a list are dropped", "{\"Seats\":[null,{\"ColorIndex\":1}],\"ConnectionData\":[null],\"ElevatorConfigs\":[{\"SettlerConfig\":[null]}]}", c =>
            {
                // Two entries go in, null and a seat, and one comes out. Later seats therefore
                // move up, and an index into the parsed list may differ from the position in the
                // file.
                Assert.Equal(1, c.Seats.Single().ColorIndex);
                Assert.Empty(c.ConnectionData);
                // A queue of [null] becomes an empty queue, not a null one, so it stays distinct
                // from an elevator without a queue.
                Assert.Empty(c.ElevatorConfigs[0].SettlerConfig!);
            }
        },
    };

    [Theory]
    [MemberData(nameof(Snippets))]
    public void Snippets_bind_to_the_expected_records(string because, string json, Action<LevelConfig> check)
    {
        // The description just labels the row in test output and failures; the binding itself is
        // judged by the row's check.
        Assert.False(string.IsNullOrEmpty(because));
        check(Read(json));
    }

    /// <summary>
    /// Both orders are needed. A reader in which the last key wins would pass when the exact key
    /// comes second and fail when it comes first; one in which the first key wins would do the
    /// opposite.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_a_record_an_exact_key_wins_over_its_case_variant_in_either_order(bool exactFirst)
    {
        // the exact key always carries 1, its variant 9
        string Both(string exact, string variant) => exactFirst ? $"\"{exact}\":1,\"{variant}\":9" : $"\"{variant}\":9,\"{exact}\":1";
        // Repeats the pair of keys at several depths: the root, a list item, a lock built by its
        // constructor, a record with lower-case names, a nested queue and a pole.
        var c = Read("{" + Both("LevelDuration", "levelDuration") +
            ",\"Seats\":[{" + Both("ColorIndex", "colorindex") + ",\"LockNKeyConfig\":{\"Type\":1," + Both("ColorId", "colorId") + "}}]" +
            ",\"PlugManConfigs\":[{" + Both("plugOutletColor", "PlugOutletColor") + "}]" +
            ",\"ElevatorConfigs\":[{\"SettlerConfig\":[{" + Both("BombTimer", "BOMBTIMER") + "}]}]" +
            ",\"ConnectionData\":[{" + Both("ConnectionId", "connectionid") + ",\"StartPoleData\":{" + Both("X", "x") + "}}]}");

        Assert.Equal(1, c.LevelDuration);
        Assert.Equal(1, c.Seats[0].ColorIndex);
        Assert.Equal(1, c.Seats[0].LockNKeyConfig!.ColorId); // bound through the constructor
        Assert.Equal(1, c.PlugManConfigs[0].plugOutletColor); // the lower-case name is this record's exact one
        Assert.Equal(1, c.ElevatorConfigs[0].SettlerConfig![0].BombTimer);
        var rope = c.ConnectionData[0];
        // The pole's JSON has no ConnectionId, so its 1 is the rope's value handed down after the
        // exact key has won.
        Assert.Equal((1, 1), (rope.ConnectionId, rope.StartPoleData!.ConnectionId));
        Assert.Equal(1, rope.StartPoleData.X);
    }

    /// <summary>
    /// Covers malformed or cut-off text, a root that isn't an object, blank input and values of the
    /// wrong kind. Nothing is coerced: "5" is no integer, 12.5 isn't rounded, and 99999999999 is
    /// refused because it exceeds the int maximum of 2147483647. A null BoardSize is an error too,
    /// although a null list is accepted.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Seats\":[{\"ColorIndex\":1}")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("   ")]
    [InlineData("{\"Seats\":{}}")]
    [InlineData("{\"LevelDuration\":\"ninety\"}")]
    [InlineData("{\"LevelDuration\":12.5}")]
    [InlineData("{\"Seats\":[{\"IsRock\":\"yes\"}]}")]
    [InlineData("{\"BoardSize\":null}")]
    [InlineData("{\"BoardSize\":{\"x\":\"5\",\"y\":7}}")]
    [InlineData("{\"BoardSize\":{\"x\":5.5,\"y\":7}}")]
    [InlineData("{\"BoardSize\":[5,7]}")]
    [InlineData("{\"Seats\":[{\"LocalScale\":{\"x\":true}}]}")]
    [InlineData("{\"LevelDuration\":99999999999}")]
    public void A_broken_document_gives_no_record_and_one_error_naming_the_file(string json)
    {
        // The expected error is declared before the call that logs it; keep this order.
        LoggedErrors.Expect("Level file 'Levels/Level 42' could not be read: ");
        var config = LevelFile.Read(json, "Levels/Level 42");
        Assert.Null(config);
        // Assert.Single demands exactly one error entry, so logging the same failure at two levels
        // of the reader would break this. Entries below error level don't count.
        var line = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Levels/Level 42", line.Message);
        Assert.Contains("could not be read: ", line.Message);
    }

    [Fact]
    public void Level_files_are_loaded_by_id_and_a_missing_one_is_logged()
    {
        // The root has to be set before the first lookup, since level 1 and Levels/Broken are
        // found in the Fixtures folder beside the test binaries.
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "Fixtures");
        Assert.True(LevelFile.Exists(1));
        Assert.False(LevelFile.Exists(404));

        var level = LevelFile.Load(1)!;
        Assert.Equal(new Vector2Int(5, 6), level.BoardSize);
        Assert.NotSame(level, LevelFile.Load(1)); // a fresh tree for every read: loop replays change it in place

        LoggedErrors.Expect("Level file not found: Level 404");
        LoggedErrors.Expect("'Levels/Broken' could not be read");
        // Both failures return null instead of throwing, but their messages differ: a missing
        // level is "not found" under its id, while a file that exists but can't be parsed is
        // "could not be read" under its path.
        Assert.Null(LevelFile.Load(404));
        Assert.True(_log.Has(LogLevel.Error, "Level file not found: Level 404"));
        Assert.Null(LevelFile.LoadPath("Levels/Broken"));
        Assert.True(_log.Has(LogLevel.Error, "'Levels/Broken' could not be read"));
    }

    [Fact]
    public void Writing_then_reading_keeps_every_member()
    {
        var original = FullLevel();
        var text = LevelFile.Write(original);
        var back = Read(text);

        // Comparing the two texts catches a member that is written but not read back. It can't
        // catch one the writer leaves out, as that is absent from both texts, so the assertions
        // below compare against the literal values set in FullLevel.
        Assert.Equal(text, LevelFile.Write(back));
        var seat = back.Seats[0];
        Assert.Equal((new Vector2Int(1, 2), 13, 4, 7, 3, AxisLockType.Horizontal, true, 2), (seat.GridPos, seat.ColorIndex, seat.InnerBrickColorIndex, seat.SeatID, seat.Rotation, seat.AxisLockType, seat.IsMirrored, seat.ConnectedBrickID));
        Assert.Equal((1, 5), (seat.LockNKeyConfig!.Type, seat.LockNKeyConfig.ColorId));
        Assert.Equal(new Vector3(1f, 1f, -0.75f), seat.LocalScale);
        Assert.Equal((true, 2, 3, 1, 4), (seat.IsRock, seat.IceCount, seat.HiddenCount, seat.PlugOutletColor, seat.DynamiteCount));
        Assert.Equal(LocalPosition.left, seat.ShapeGridData![0].ActiveBlocks[0].Position);
        // The second seat never sets ShapeGridData. It has to return as null rather than as an
        // empty list, because null carries the meaning "no barriers".
        Assert.Null(back.Seats[1].ShapeGridData);
        var settler = back.Settlers[0];
        Assert.Equal((9, new Vector2Int(3, 4), 11, 2, 6, 1, 15), (settler.BombTimer, settler.GridPos, settler.ColorIndex, settler.HammerColorIndex, settler.ScissorsColorIndex, settler.IceCount, settler.ExtraTime));
        var rope = back.ConnectionData[0];
        Assert.Equal((5, 3, 6, 4, true, 2.25f), (rope.ConnectionId, rope.ColorId, rope.NextRopeConnectionId, rope.PrevRopeConnectionId, rope.IsMiddle, rope.RopeLength));
        // FullLevel gives the pole no connection id of its own; the 5 expected here is the rope's.
        // GridPos (2, 0) comes from the third and fourth PoleData arguments.
        Assert.Equal((8, 3, true, 180, 5, new Vector2Int(2, 0)), (rope.StartPoleData!.PoleIndex, rope.StartPoleData.ColorId, rope.StartPoleData.IsCorner, rope.StartPoleData.CornerRotationId, rope.StartPoleData.ConnectionId, rope.StartPoleData.GridPos));
        Assert.Equal(LevelDifficultyType.hard, back.DifficultyType);
    }

    [Fact]
    public void The_writer_indents_writes_every_list_and_null_and_keeps_the_key_order()
    {
        // Uses nearly untouched records, so that defaults, nulls and empty lists must appear in
        // the text.
        var config = new LevelConfig();
        config.Settlers.Add(new SettlerConfig());
        config.Seats.Add(new SeatConfig());
        config.ConnectionData.Add(new ConnectionData(1, 0, new PoleData(0, 0, 3, 4, false, 0), null));
        var text = LevelFile.Write(config);

        // Line endings are normalised first, so the check for a two-space indent holds on Windows
        // and elsewhere.
        Assert.Contains("\n  \"Seats\": [", text.Replace("\r\n", "\n"));
        var root = Newtonsoft.Json.Linq.JObject.Parse(text);
        // Compares names in sequence, so both a missing key and a moved one fail. Lists that are
        // empty here, such as CrateConfigs, must still have their key.
        Assert.Equal(new[] { "BoardSize", "LevelDuration", "Seats", "Settlers", "ObstaclePositions", "ElevatorConfigs", "CrateConfigs",
            "ColorPathConfigs", "PlugManConfigs", "BarricadeConfigs", "DifficultyType", "ConnectionData" }, root.Properties().Select(p => p.Name));
        Assert.Equal(new[] { "BombTimer", "GridPos", "ColorIndex", "HammerColorIndex", "ScissorsColorIndex", "IceCount", "ExtraTime", "LockNKeyConfig" },
            ((Newtonsoft.Json.Linq.JObject)root["Settlers"]![0]!).Properties().Select(p => p.Name));
        var seat = (Newtonsoft.Json.Linq.JObject)root["Seats"]![0]!;
        // A key left out would make the indexer return null and this line throw, so it proves that
        // the key is present with an explicit JSON null.
        Assert.Equal(Newtonsoft.Json.Linq.JTokenType.Null, seat["InnerBrickColorIndex"]!.Type);
        Assert.Equal(Newtonsoft.Json.Linq.JTokenType.Null, seat["ShapeGridData"]!.Type);
        // The exact text shows that a vector is written with x, y and z alone, without derived
        // members such as magnitude, and that whole floats keep their ".0".
        Assert.Equal("{\"x\":0.0,\"y\":0.0,\"z\":0.0}", seat["LocalScale"]!.ToString(Newtonsoft.Json.Formatting.None));
        var rope = (Newtonsoft.Json.Linq.JObject)root["ConnectionData"]![0]!;
        Assert.Equal(new[] { "ConnectionId", "ColorId", "StartPoleData", "EndPoleData", "NextRopeConnectionId", "PrevRopeConnectionId", "IsMiddle", "RopeLength" }, rope.Properties().Select(p => p.Name));
        // The writer emits the position twice, as X and Y and as GridPos. The two must agree:
        // PoleData built with 3 and 4 gives {"x":3,"y":4}.
        Assert.Equal(new[] { "PoleIndex", "ColorId", "IsCorner", "CornerRotationId", "ConnectionId", "X", "Y", "GridPos" },
            ((Newtonsoft.Json.Linq.JObject)rope["StartPoleData"]!).Properties().Select(p => p.Name));
        Assert.Equal("{\"x\":3,\"y\":4}", rope["StartPoleData"]!["GridPos"]!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal(Newtonsoft.Json.Linq.JTokenType.Null, rope["EndPoleData"]!.Type);
    }

    [Fact]
    public void Numbers_are_read_and_written_with_a_decimal_point_whatever_the_culture()
    {
        // The culture outlives the test body on its thread, so it is saved here and restored in
        // the finally block even if an assertion throws. Otherwise later tests could format
        // numbers the German way.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German uses a decimal comma. Culture-dependent code would write 2.5 as "2,5", which
            // isn't a valid JSON number.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var config = Read("{\"ConnectionData\":[{\"ConnectionId\":1,\"RopeLength\":2.5}]}");
            Assert.Equal(2.5f, config.ConnectionData[0].RopeLength);
            Assert.Contains("\"RopeLength\": 2.5", LevelFile.Write(config));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Builds a new tree on each call, with at least one entry in each top-level list and mostly
    /// non-default values, so that a member lost on the way shows up as a difference. When a record
    /// gains a member, set it here and assert it in the round trip test.
    /// </summary>
    internal static LevelConfig FullLevel()
    {
        var c = new LevelConfig
        {
            BoardSize = new Vector2Int(6, 7),
            LevelDuration = 120,
            DifficultyType = LevelDifficultyType.hard,
        };
        c.Seats.Add(new SeatConfig
        {
            GridPos = new Vector2Int(1, 2), ColorIndex = 13, InnerBrickColorIndex = 4, SeatID = 7, Rotation = 3,
            AxisLockType = AxisLockType.Horizontal, IsMirrored = true, ConnectedBrickID = 2, LockNKeyConfig = new LockNKeyConfig(1, 5),
            LocalScale = new Vector3(1f, 1f, -0.75f), IsRock = true, IceCount = 2, HiddenCount = 3, PlugOutletColor = 1, DynamiteCount = 4,
            ShapeGridData = [new ShapeGridData { GridPos = new Vector2Int(0, 1), ActiveBlocks = [new BlockData { Position = LocalPosition.left }] }],
        });
        // Sets just the colour, so the round trip also covers a seat whose optional values are
        // left at their defaults.
        c.Seats.Add(new SeatConfig { ColorIndex = 2 });
        c.Settlers.Add(new SettlerConfig
        {
            BombTimer = 9, GridPos = new Vector2Int(3, 4), ColorIndex = 11, HammerColorIndex = 2, ScissorsColorIndex = 6, IceCount = 1,
            ExtraTime = 15, LockNKeyConfig = new LockNKeyConfig(2, 5),
        });
        c.ObstaclePositions.Add(new Vector2Int(0, 6));
        // The first queued settler has ExtraTime 0 and the second leaves it null, so the two must
        // remain distinguishable in the written text.
        c.ElevatorConfigs.Add(new ElevatorConfig
        {
            GridPos = new Vector2Int(5, 0), PositionToCell = new Vector3(-1f, 0f, 0f), SettlerColorsList = [1, 2],
            SettlerConfig = [new SettlerConfig { ColorIndex = 1, ExtraTime = 0 }, new SettlerConfig { ColorIndex = 2, BombTimer = 4 }],
        });
        c.CrateConfigs.Add(new CrateConfig { GridPos = new Vector2Int(2, 5), Color = 3, Count = 2 });
        c.ColorPathConfigs.Add(new ColorPathConfig { GridPos = new Vector2Int(4, 4), Color = 6 });
        c.PlugManConfigs.Add(new PlugManConfig { GridPos = new Vector2Int(0, 0), plugOutletColor = 1 });
        c.BarricadeConfigs.Add(new BarricadeConfig { GridPos = new Vector2Int(3, 1), direction = 1, length = 2 });
        // The PoleData arguments run: pole index, colour, X, Y, corner flag, corner rotation. The
        // first pole is thus index 8 at (2, 0), a corner turned by 180.
        c.ConnectionData.Add(new ConnectionData(5, 3, new PoleData(8, 3, 2, 0, true, 180), new PoleData(4, 3, 2, 3, false, 0))
        {
            NextRopeConnectionId = 6, PrevRopeConnectionId = 4, IsMiddle = true, RopeLength = 2.25f,
        });
        return c;
    }
}
