using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Filling;

/// <summary>Playing with the pointer as a player would: presses, drags and releases through the camera and the physics.</summary>
public sealed class HandPlayTests : PlayFixture
{
    private Vector2 ScreenOf(Vector2Int cell)
    {
        var world = TheBoard.cells[cell].Transform.Position + Vector3.UnitY * BoardServices.GameConfig.BrickCellOffset;
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses on the brick whose own cell is the first, drags it through the others one cell at a time, and lets go.</summary>
    private void Drag(params Vector2Int[] cells) => Drag(true, cells);

    private void Drag(bool release, params Vector2Int[] cells)
    {
        var at = ScreenOf(cells[0]);
        Input.Virtual.PointerDown(at);
        Frames(3);
        for (int i = 1; i < cells.Length; i++)
        {
            var to = ScreenOf(cells[i]);
            for (int f = 1; f <= 12; f++) { Input.Virtual.PointerMove(Vector2.Lerp(at, to, f / 12f)); Host.Step(Frame); }
            at = to;
            Frames(6);
        }
        if (!release) return;
        Input.Virtual.PointerUp(at);
        Frames(30);
    }

    private static InputManager Hand => (InputManager)Level.Instance!.InputManager;

    [Fact]
    public void A_held_brick_that_fills_is_let_go_while_its_cap_closes()
    {
        var record = Board(3, 4);
        record.Seats.Add(Seat(0, 0, 0, 2));
        record.Settlers.Add(Man(0, 2, 2));
        record.Seats.Add(Seat(2, 0, 0, 2)); // a second brick and its settler, so the level goes on
        record.Settlers.Add(Man(2, 3, 2));
        var level = Play(record);
        var brick = BrickAt(0, 0);

        Drag(release: false, P(0, 0), P(0, 1), P(0, 2));

        Assert.True(Until(() => brick.isDestroyed, 1f));
        Assert.Equal(1, brick.filledBrickCapacity);
        Frames(1);
        Assert.Null(Hand.selectedBrick); // let go the frame after the settler's fall, with the pointer still down
        Assert.False(Hand.draggingStarted);
        Assert.True(Input.GetMouseButton(0));
        Assert.False(level.isLevelWin);
        Input.Virtual.PointerUp();
        RunFor(1f);
        Assert.False(brick.Exists());
    }

    [Fact]
    public void The_first_shipped_level_is_won_with_the_pointer()
    {
        var level = PlayShipped(1);
        Assert.NotNull(level.LevelTimer);

        Drag(P(3, 1), P(2, 1), P(1, 1), P(0, 1));        // the single of colour 0 slides onto its settler at (0, 1)
        Drag(P(1, 2), P(1, 3), P(1, 4));                 // the domino of colour 1 takes both of (1, 4) and (2, 4)

        Assert.True(Until(() => ResultPopup.IsActive, 3f), Describe());
        Assert.Equal(Reason.Win, ResultPopup.Current!.reason);
        Assert.True(level.isLevelWin);
        Assert.Empty(TheBoard.settlers);
        RunFor(1f);
        Assert.All(TheBoard.bricks, b => Assert.True(b.isCapClosed));
        Assert.True(FTUE.FtueDone);
    }

    private static string Describe() => string.Join("; ", TheBoard.bricks.Select(b =>
        $"{b.colorIndex}: {b.filledBrickCapacity}/{b.brickCapacity} at {b.assignedCell?.gridPos}")) +
        " | left: " + string.Join(", ", TheBoard.settlers.Select(s => $"{s.colorIndex}@{s.placedCell?.gridPos}"));
}
