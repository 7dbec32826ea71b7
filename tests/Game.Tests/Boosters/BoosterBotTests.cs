using Skelvane.Bot;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Puzzle;
using Xunit.Abstractions;

namespace Skelvane.Game.Tests.Boosters;

/// <summary>The bot on boards the search cannot win alone: one magnet or one propeller, used through the pointer, wins them.</summary>
public sealed class BoosterBotTests(ITestOutputHelper output) : BoosterFixture
{
    /// <summary>
    /// A 7 × 7 board: a domino of colour 1 at the bottom left, whose two settlers stand in the top right corner behind
    /// holes no brick crosses, and a brick of colour 2 with its settler in the open.
    /// </summary>
    private static LevelConfig BehindHoles()
    {
        var record = Board(7, 7);
        record.ObstaclePositions.AddRange([P(4, 6), P(4, 5), P(5, 5), P(6, 5)]);
        record.Seats.Add(Seat(0, 0, 1, 1));
        record.Settlers.Add(Man(5, 6, 1));
        record.Settlers.Add(Man(6, 6, 1));
        record.Seats.Add(Seat(0, 3, 0, 2));
        record.Settlers.Add(Man(3, 3, 2));
        return record;
    }

    /// <summary>A 7 × 7 board: a settler of colour 2 walled in the top right corner, its brick at the bottom left, and a pair of colour 1 in the open.</summary>
    private static LevelConfig WalledIn()
    {
        var record = Board(7, 7);
        record.ObstaclePositions.AddRange([P(5, 6), P(5, 5), P(6, 5)]);
        record.Seats.Add(Seat(0, 0, 0, 2));
        record.Settlers.Add(Man(6, 6, 2));
        record.Seats.Add(Seat(0, 3, 0, 1));
        record.Settlers.Add(Man(3, 3, 1));
        return record;
    }

    /// <summary>A 7 × 7 board: a domino of colour 1 with an outlet of colour 3 whose plug man is walled in the top right corner, and its two settlers in the open.</summary>
    private static LevelConfig PlugManWalledIn()
    {
        var record = Board(7, 7);
        record.ObstaclePositions.AddRange([P(5, 6), P(5, 5), P(6, 5)]);
        var brick = Seat(0, 0, 1, 1);
        brick.PlugOutletColor = 3;
        record.Seats.Add(brick);
        record.PlugManConfigs.Add(new PlugManConfig { GridPos = P(6, 6), plugOutletColor = 3 });
        record.Settlers.Add(Man(3, 3, 1));
        record.Settlers.Add(Man(4, 3, 1));
        return record;
    }

    public static TheoryData<BoosterKind, string, bool> Cases()
    {
        var cases = new TheoryData<BoosterKind, string, bool>();
        foreach (bool allowed in new[] { false, true })
        {
            cases.Add(BoosterKind.Magnet, "settlers behind holes", allowed);
            cases.Add(BoosterKind.Propeller, "a settler walled in", allowed);
            cases.Add(BoosterKind.Propeller, "a plug man walled in", allowed);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_board_the_search_cannot_win_is_won_with_one_booster_use(BoosterKind kind, string board, bool allowed)
    {
        string name = kind == BoosterKind.Magnet ? Booster.MagnetName : Booster.PropellerName;
        SetCount(name, 1);
        var level = Play(board switch
        {
            "settlers behind holes" => BehindHoles(),
            "a settler walled in" => WalledIn(),
            _ => PlugManWalledIn(),
        });
        var bot = new BotPlayer(Host, level) { Boosters = allowed ? [kind] : [] };
        var result = bot.Play();
        output.WriteLine(result.ToString());

        Assert.Equal(allowed, result.Won);
        if (!allowed)
        {
            Assert.StartsWith("no plan found", result.Failure);
            return;
        }
        Assert.Equal([kind], result.UsedBoosters);
        if (board == "a plug man walled in") Assert.Contains("on the plug man", result.Log.ToString());
        Assert.Equal(0, Button(kind).Count);
    }
}
