/*
 * Checks how an elevator is built from its config and how it hands its queue, front first, to
 * bricks that touch it. DoorLevel gives most tests a board with one door. After Play the elevator
 * works on its own as frames pass, so tests wait on the queue length and then read the count text,
 * door, shutter and giving flags. Several of these change at different moments of one hand-over,
 * which makes the order of the checks matter. The large theory runs one named case at a time and
 * ends each by checking that nothing was logged as an error or obstacle warning.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using Skelvane.Game.Tests.Filling;

namespace Skelvane.Game.Tests.Obstacles;

/// <summary>Elevators bringing their queues forward into touching bricks, in the real game scene.</summary>
public sealed class ElevatorTests : PlayFixture
{
    /// <summary>
    /// Offset from a cell to an elevator beyond its top side. A zero offset makes a tube standing
    /// in the cell, and one along x makes a horizontal door.
    /// </summary>
    private static readonly Vector3 Up = new(0f, 0f, 1f);

    /// <summary>A 3 × 4 board with a door elevator over the top middle cell (1, 3), its box above the board.</summary>
    private static LevelConfig DoorLevel(params int[] queue)
    {
        // Adds no bricks or settlers of its own. Called with no colours it gives an empty queue,
        // not a missing one.
        var record = Board(3, 4);
        record.ElevatorConfigs.Add(new ElevatorConfig { GridPos = P(1, 3), PositionToCell = Up, SettlerConfig = queue.Select(c => new SettlerConfig { ColorIndex = c }).ToList() });
        return record;
    }

    /// <summary>
    /// Elevators stand in the order of the record, so this is the one DoorLevel added.
    /// </summary>
    private static Elevator TheElevator => TheBoard.elevators[0];

    /// <summary>
    /// A settler is counted only when both its mesh and its bones are on, so one that is half
    /// hidden does not pass as visible.
    /// </summary>
    private static int Visible(Elevator e) => e._settlers.Count(s => s.mesh!.Enabled && s.boneParent!.GameObject.ActiveSelf);

    /// <summary>
    /// A tube and a door show their number on different text objects, and the wrong one would not
    /// follow the queue.
    /// </summary>
    private string Count(Elevator e) => (e.isTube ? e.singleNumberText : e.numberText)!.Text;

    /// <summary>
    /// Each name must match a case label in the switch below letter for letter.
    /// </summary>
    public static TheoryData<string> Cases() => new()
    {
        "tube", "door", "both lists", "colour list only", "four queued", "another colour", "iced 1", "take-out and reorder", "last settler", "two colliders",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_elevator_serves_as_its_queue_and_the_touching_bricks_say(string what)
    {
        switch (what)
        {
            case "tube":
            {
                var record = Board(3, 3);
                // The zero offset puts the tube in the cell itself, which is why that cell is no
                // longer available to bricks.
                record.ElevatorConfigs.Add(new ElevatorConfig { GridPos = P(1, 1), PositionToCell = Vector3.Zero, SettlerConfig = [new SettlerConfig { ColorIndex = 2 }] });
                record.Seats.Add(Seat(2, 1, 0, 2));
                Play(record);
                var e = TheElevator;
                Assert.True(e.isTube);
                Assert.Null(e.IsHorizontal);
                Assert.True(e.singleMeshRenderer!.GameObject.ActiveSelf);
                Assert.False(e.meshRenderer!.GameObject.ActiveSelf);
                // A tube and a door use different colliders to feel for bricks: here the first is
                // off and the other two are on, while a door has those two off.
                Assert.False(e.interactionColliders[0].Enabled);
                Assert.True(e.interactionColliders[1].Enabled && e.interactionColliders[2].Enabled);
                Assert.Equal(new Vector3(0f, 1f, 0f), e.colliderForPropellerClick!.Transform.LocalPosition);
                Assert.True(TheBoard.cells[P(1, 1)].isTube);
                Assert.False(TheBoard.cells[P(1, 1)].IsAvailable);
                Assert.Equal("1", Count(e));
                Assert.Equal(1, e._transformCount);
                // the brick beside the tube takes the settler
                Assert.True(Until(() => e._settlers.Count == 0, 2f));
                Assert.Equal(1, BrickAt(2, 1).filledBrickCapacity);
                break;
            }
            case "door":
            {
                var record = DoorLevel(1);
                // Has its settler given by SettlerColorsList, and no brick touches it, so it must
                // still hold that settler at the end.
                record.ElevatorConfigs.Add(new ElevatorConfig { GridPos = P(0, 1), PositionToCell = new Vector3(-1f, 0f, 0f), SettlerColorsList = [1] });
                record.Seats.Add(Seat(1, 3, 0, 1));
                Play(record);
                var top = TheBoard.elevators[0];
                var left = TheBoard.elevators[1];
                Assert.False(top.isTube);
                Assert.False(top.IsHorizontal);
                Assert.True(left.IsHorizontal);
                Assert.False(TheBoard.cells[P(1, 3)].isTube);
                Assert.True(top.meshRenderer!.GameObject.ActiveSelf);
                Assert.False(top.interactionColliders[1].Enabled || top.interactionColliders[2].Enabled);
                // the box stands beyond the cell's top side, facing it; the door opens while the settler comes out
                Assert.True(top.meshRenderer.Transform.Position.Z > TheBoard.cells[P(1, 3)].Transform.Position.Z + 0.5f);
                // Fifteen frames land in the middle of the hand-over, with the door at least
                // partly open.
                Frames(15);
                Assert.True(top.meshRenderer.GetBlendShapeWeight(Elevator.DoorShape) > 0f);
                Assert.True(Until(() => top._settlers.Count == 0, 2f));
                // The settler leaves the queue before the number drops, so the text needs a wait
                // of its own, and the door closes fully later still.
                Assert.True(Until(() => Count(top) == "0", 1f));
                Assert.True(Until(() => top.meshRenderer.GetBlendShapeWeight(Elevator.DoorShape) == 0f, 2f));
                Assert.Single(left._settlers);
                break;
            }
            case "both lists":
            case "colour list only":
            {
                var record = Board(3, 4);
                // SettlerConfig wins when both lists are filled: the queue is then just colour 3,
                // and 4 and 5 are ignored. The colour list is used only when there is no
                // SettlerConfig, and its settlers come without bombs or extra time.
                var config = new ElevatorConfig { GridPos = P(1, 3), PositionToCell = Up, SettlerColorsList = [4, 5] };
                if (what == "both lists") config.SettlerConfig = [new SettlerConfig { ColorIndex = 3, BombTimer = 20, ExtraTime = 5 }];
                record.ElevatorConfigs.Add(config);
                record.Seats.Add(Seat(0, 0, 0, 3));
                record.Seats.Add(Seat(2, 0, 1, 4, inner: 5));
                var level = Play(record);
                var e = TheElevator;
                Assert.Equal(what == "both lists" ? [3] : new[] { 4, 5 }, e._settlers.Select(s => s.colorIndex));
                Assert.All(e._settlers, s => Assert.Same(e, s.elevator));
                // Queued settlers are on the board's own list too, in queue order, and so count
                // towards its initial number.
                Assert.Equal(e._settlers, TheBoard.settlers);
                Assert.Equal(e._settlers.Count, TheBoard.initialSettlerCount);
                var first = e._settlers[0];
                // A settler in the queue cannot be hit directly, as both its colliders are off.
                Assert.False(first.boxCollider!.Enabled || first.capsuleCollider!.Enabled);
                Assert.False(first.IsFrozen);
                if (what == "both lists")
                {
                    Assert.True(first.bomb!.set);
                    Assert.Equal(5, first.BonusTime);
                    Assert.Contains(first.bomb._bombTimer!, level.RegisteredTimers);
                }
                else Assert.True(e._settlers.All(s => !s.bomb!.set && s.BonusTime == 0));
                break;
            }
            case "four queued":
            {
                var record = DoorLevel(0, 0, 0, 0);
                record.Seats.Add(Seat(0, 0, 3, 0)); // a square: four seats
                Play(record);
                var e = TheElevator;
                // Of the four only the front two are shown; the third stays hidden until the queue
                // moves up.
                Assert.Equal(2, Visible(e));
                Assert.False(e._settlers[2].mesh!.Enabled || e._settlers[2].boneParent!.GameObject.ActiveSelf);
                // the brick comes to the door: each hand-over brings the next settler into view as it walks forward
                var brick = BrickAt(0, 0);
                // At (1, 2) the square covers up to (2, 3), so it takes in the door cell (1, 3).
                Drag(brick, P(1, 2));
                Assert.True(Until(() => e._settlers.Count == 3, 2f));
                // Gives the next settler time to walk forward into view, which brings the visible
                // number back to two out of three.
                Frames(20);
                Assert.Equal(2, Visible(e));
                Assert.True(Until(() => e._settlers.Count == 0, 4f));
                Assert.Equal(4, brick.filledBrickCapacity);
                break;
            }
            case "another colour":
            {
                var record = DoorLevel(1);
                record.Seats.Add(Seat(1, 3, 0, 2));
                Play(record);
                var e = TheElevator;
                Frames(3);
                // The touch is recorded whatever the colour, so the refusal comes later, when a
                // target is looked for.
                Assert.Contains(e.interactedBricks, i => i.CollidedBrick == BrickAt(1, 3));
                RunFor(1f);
                Assert.Single(e._settlers);
                // The elevator is ready but has nobody to give to: it reports that it has stopped,
                // and no hand-over routine is left running.
                Assert.True(e._readyToGive);
                Assert.True(e.stoppedGiving);
                Assert.Null(e._triggerRoutine);
                break;
            }
            case "iced 1":
            {
                var record = DoorLevel(1);
                var iced = Seat(1, 3, 0, 1);
                iced.IceCount = 1;
                record.Seats.Add(iced);
                record.Seats.Add(Seat(0, 0, 0, 2));
                record.Settlers.Add(Man(0, 1, 2));
                Play(record);
                var e = TheElevator;
                var brick = BrickAt(1, 3);
                RunFor(1f);
                // An iced brick of the right colour still counts as a target, though it receives
                // nothing until the ice is gone.
                Assert.True(e.HasValidTargetForColor(1));
                Assert.Single(e._settlers);
                Assert.Equal(0, brick.filledBrickCapacity);
                // another brick closes: the ice breaks and the waiting hand-over goes through
                Assert.True(BrickAt(0, 0).GetNearestEmptyPlace(SettlerAt(0, 1), false));
                Assert.True(Until(() => e._settlers.Count == 0, 3f));
                Assert.Equal(1, brick.filledBrickCapacity);
                break;
            }
            case "take-out and reorder":
            {
                var record = DoorLevel(0, 1, 2);
                record.Seats.Add(Seat(0, 0, 1, 0));
                Play(record);
                var e = TheElevator;
                // Lets the queue take its places first, so that a later change of position comes
                // from the reordering.
                RunFor(1f);
                var front = e.SettlerForPropeller()!;
                Assert.Same(e._settlers[0], front);
                // Taking the front settler out lowers the number at once. Moving the others up is
                // a separate step, done by ReorderAfterMagnet.
                e.SettlerPulled(front);
                Assert.Equal("2", Count(e));
                e.ReorderAfterMagnet();
                RunFor(0.15f);
                // After the move the settler of colour 1 stands at the serving point and the one
                // of colour 2 at the walking point behind it.
                Assert.Equal(e.servePoint[0].Position, e._settlers[0].Transform.Position);
                Assert.Equal(e.walkPoint[0].Position, e._settlers[1].Transform.Position);
                Assert.True(e._settlers[0].firstInElevator);
                Assert.Equal(2, Visible(e));
                break;
            }
            case "last settler":
            {
                var record = DoorLevel(0);
                record.Seats.Add(Seat(1, 3, 1, 0)); // a domino: one seat left after the elevator's settler
                record.Settlers.Add(Man(0, 0, 0));
                Play(record);
                var e = TheElevator;
                Assert.True(Until(() => e._settlers.Count == 0, 2f));
                // serving with the queue empty stops giving; the count goes down as the settler dives
                Assert.True(e.stoppedGiving);
                Assert.Equal("1", Count(e));
                Assert.False(e._shutterClosed);
                Assert.True(Until(() => Count(e) == "0", 1f));
                // The shutter closes together with the number reaching 0, not when the queue
                // empties.
                Assert.True(e._shutterClosed);
                Assert.True(e.shutterAnimator!.GameObject.ActiveSelf);
                Assert.Equal(Elevator.ShutterOpenState, e.shutterAnimator.CurrentState());
                break;
            }
            case "two colliders":
            {
                // The queue is colour 3 and the brick colour 2, so no hand-over disturbs the list
                // of contacts while it is examined.
                var record = DoorLevel(3);
                record.Seats.Add(Seat(1, 3, 0, 2));
                Play(record);
                var e = TheElevator;
                Frames(3);
                var brick = BrickAt(1, 3);
                var entries = e.interactedBricks.Where(i => i.CollidedBrick == brick).ToList();
                // A contact is kept for each collider, so one brick can have several entries.
                Assert.True(entries.Count >= 2, $"{entries.Count} entries");
                e.OnTriggerExit(entries[0].InteractedCollider);
                // Leaving with one collider drops only that entry; the brick still counts as
                // touching through the others.
                Assert.Equal(entries.Count - 1, e.interactedBricks.Count(i => i.CollidedBrick == brick));
                Assert.DoesNotContain(entries[0], e.interactedBricks);
                break;
            }
        }
        // Applies to every case: a correct outcome still fails if an error or a tagged obstacle
        // message was logged on the way.
        Assert.True(!ObstacleLines.Any(), string.Join(" | ", ObstacleLines));
    }

    /// <summary>
    /// Read afresh from the log at each use. It takes errors of any source, and messages of any
    /// level that begin with the obstacle tag.
    /// </summary>
    private IEnumerable<string> ObstacleLines =>
        Logs.Entries.Where(l => l.Level >= LogLevel.Error || l.Message.StartsWith(ObstacleLog.Tag, StringComparison.Ordinal)).Select(l => l.Message);

    /// <summary>
    /// An elevator with nothing in it must count as having stopped from the start, or
    /// AllElevatorsStoppedGiving could not become true.
    /// </summary>
    [Fact]
    public void An_empty_queue_shows_nought_stands_shut_and_says_so_once()
    {
        var record = DoorLevel();
        record.Seats.Add(Seat(0, 0, 0, 1));
        record.Settlers.Add(Man(2, 0, 1));
        Play(record);
        var e = TheElevator;
        Assert.Equal("0", Count(e));
        Assert.True(e.stoppedGiving);
        Assert.True(e._shutterClosed);
        Assert.True(e.shutterAnimator!.GameObject.ActiveSelf);
        // Single also fails on a second line, which is what holds the warning to one.
        var warning = Assert.Single(ObstacleLines);
        Assert.Contains("(1, 3)", warning);
        Assert.True(TheBoard.AllElevatorsStoppedGiving);
    }

    /// <summary>
    /// The brick at the door has the front settler's colour, so colour alone would allow a
    /// hand-over, but its outlet blocks it. The elevator must then report that it has stopped, and
    /// the 2-second level must end as a time-out with the settler still queued.
    /// </summary>
    [Fact]
    public void Time_up_with_an_outlet_brick_of_the_front_colour_at_the_door_ends_in_the_time_out_screen()
    {
        var record = DoorLevel(1);
        record.LevelDuration = 2;
        var outlet = Seat(1, 3, 0, 1);
        outlet.PlugOutletColor = 0;
        record.Seats.Add(outlet);
        record.PlugManConfigs.Add(new PlugManConfig { GridPos = P(0, 0), plugOutletColor = 0 });
        var level = Play(record);
        var e = TheElevator;
        RunFor(0.6f);
        Assert.True(e.stoppedGiving); // nothing can be handed over while the outlet blocks the brick
        level.OnFirstMoveMade();
        Assert.True(Until(() => ResultPopup.IsActive, 4f));
        Assert.Equal(Reason.TimeOut, ResultPopup.Current!.reason);
        Assert.Single(e._settlers);
    }

    /// <summary>Drags a brick by its body onto a cell as the hand does, and lets it settle there.</summary>
    private void Drag(Brick brick, Vector2Int cell)
    {
        // The brick is placed directly, raised above the cell by the configured offset, and then
        // assigned to the cell. The two frames after that let the elevator notice the contact.
        var target = TheBoard.cells[cell].Transform.Position + Vector3.UnitY * BoardServices.GameConfig.BrickCellOffset;
        brick.Transform.Position = target;
        TheBoard.cells[cell].AssignBrick(brick, true);
        Frames(2);
    }
}
