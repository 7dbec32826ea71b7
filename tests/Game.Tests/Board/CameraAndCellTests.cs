/*
 * Checks the camera's fit to the board, how a cell sinks and takes a tint under a brick, the
 * physics layers of walls and cells, and the records that settlers and obstacles hold. The fit is
 * tried first as plain arithmetic and then through a built board with a registered CameraAdjuster.
 * Cell tests mostly call OnBrickEnter themselves, and one moves a brick so that the cell's sensor
 * has to notice it. The cell changes are animated, so Host runs before they are read.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Puzzle;
using GameBoard = Skelvane.Game.Puzzle.Board;

namespace Skelvane.Game.Tests.Boards;

public class CameraAndCellTests : BoardFixture
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(100f, 100f, 6f, 9f, true)]    // panel 1.0 < 0.9 × 1.5: the depth decides
    [InlineData(100f, 200f, 6f, 9f, false)]   // a tall panel: the width decides
    [InlineData(100f, 130f, 6f, 9f, true)]    // 1.3 is still below 0.9 × 1.5
    [InlineData(100f, 140f, 6f, 9f, false)]
    public void TheFitChoosesDepthOrWidthByAspect(float panelW, float panelH, float boardW, float boardD, bool byDepth)
    {
        var screen = new Vector2(540, 960);
        float h = CameraAdjuster.ViewHeight(boardW, boardD, new Vector2(panelW, panelH), 1f, screen, 0.5f, out bool depth);
        Assert.Equal(byDepth, depth);
        // The board plus its 0.5 margin must fit the panel's share of the screen. By depth, 9.5 /
        // (100 / 960) = 91.2. By width, 6.5 / (100 / 540) = 35.1 is a view width, and dividing by
        // the aspect of 0.5625 turns it into a height of 62.4.
        float wanted = depth
            ? (boardD + 0.5f) / (panelH / screen.Y)
            : (boardW + 0.5f) / (panelW / screen.X) / (screen.X / screen.Y);
        Assert.Equal(wanted, h, 3);
    }

    [Fact]
    public void TheCameraMovesAlongItsRigSoTheViewAtTheBoardIsAsHighAsNeeded()
    {
        var rig = new GameObject("Rig");
        rig.Transform.Rotation = QuaternionExt.Euler(60f, 0f, 0f);
        var cam = new GameObject("Main Camera", rig.Transform) { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        var adjuster = new GameObject("Fit").AddComponent<CameraAdjuster>();
        adjuster.offset = 1f;
        // The adjuster has to be registered before Build, because the board fits the camera while
        // it is being built; nothing here calls the adjuster afterwards.
        BoardServices.CameraAdjuster = adjuster;
        var board = Build(Level(6, 9));
        var (w, d) = CameraAdjuster.MeasureBoard(board);
        Assert.Equal(5.95f, w, 2);
        Assert.Equal(8.95f, d, 2);
        float h = CameraAdjuster.ViewHeight(w, d, new Vector2(Screen.Width, Screen.Height), 1f, new Vector2(Screen.Width, Screen.Height), 1f, out _);
        // Half of the 40° field of view is 20°, so a view h high needs a distance of h / (2 tan
        // 20°). The sign is negative because the camera backs away along the rig's own z axis.
        float expected = -h / (2f * MathF.Tan(20f * Mathf.Deg2Rad));
        Assert.Same(cam, adjuster.cam);
        Assert.Equal(new Vector3(0f, 0f, expected), cam.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, cam.Transform.LocalRotation);
    }

    [Fact]
    public void TheSceneRigKeepsTheCamerasTurnAndAimsAtTheBoardsCentre()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 15.4f, -10.2f);
        cam.Transform.LookAt(new Vector3(0f, 0f, -2.05f));
        var turn = cam.Transform.Rotation;
        // The camera first aims at z = -2.05. The rig stands at the origin with the camera's turn,
        // and a local x and y of zero put the camera on the line through that origin. So the view
        // keeps its angle while its aim shifts to the board's centre.
        var rig = BoardScenePart.PutOnRig(cam, new GameObject("Root").Transform);
        Assert.True(QuaternionExt.Angle(turn, cam.Transform.Rotation) < 0.01f);
        Assert.Equal(Vector3.Zero, rig.Position);
        Assert.Equal(0f, cam.Transform.LocalPosition.X, 4);
        Assert.Equal(0f, cam.Transform.LocalPosition.Y, 4);
    }

    private GameBoard BoardWith(SeatConfig seat, bool colorPath = false)
    {
        var level = Level(4, 4);
        level.Seats.Add(seat);
        if (colorPath) level.ColorPathConfigs.Add(new ColorPathConfig { GridPos = P(3, 3), Color = 2 });
        return Build(level);
    }

    /// <summary>
    /// The table covers the order of choice: an inner colour wins over the outer one, a star falls
    /// back to its plain colour (14 to 4), and a rock takes slot 0. Hidden bricks and outlets have
    /// slots of their own, whatever their colour. Outlet colour 5 lands one past FirstPlugSlot,
    /// which is why the number of plug materials is passed in.
    /// </summary>
    public static TheoryData<string, Action<SeatConfig>, int> Slots => new()
    {
        { "plain", s => s.ColorIndex = 4, 4 },
        { "star", s => s.ColorIndex = 14, 4 },
        { "inner", s => { s.ColorIndex = 4; s.InnerBrickColorIndex = 6; }, 6 },
        { "rock", s => { s.ColorIndex = 4; s.IsRock = true; }, 0 },
        { "hidden", s => { s.ColorIndex = 4; s.HiddenCount = 2; }, CellVisualScaler.HiddenSlot },
        { "outlet", s => { s.ColorIndex = 4; s.PlugOutletColor = 5; }, CellVisualScaler.FirstPlugSlot + 1 },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void APassingBrickTintsTheCellFromItsSlotOfTheTable(string what, Action<SeatConfig> with, int slot)
    {
        var seat = Seat(0, 0, 0, 0);
        with(seat);
        var board = BoardWith(seat);
        var brick = board.bricks[0];
        Assert.Equal(slot, CellVisualScaler.ColorSlotFor(brick, Config.PlugMaterials.Count));
        var scaler = board.cells[P(2, 2)].CellVisualScaler!;
        // The call stands in for the sensor: the brick stays at (0, 0), so only the scaler's own
        // reaction is tested.
        scaler.OnBrickEnter(brick.GameObject);
        Host.RunFor(0.5f);
        Assert.True(scaler.isReduced, what);
        Assert.Equal(Config.cellScale, scaler.cellMesh!.GetBlendShapeWeight(0), 2);
        Assert.Equal(Config.CellColorToChange[slot], scaler.cellMesh.Material.Color);
    }

    [Fact]
    public void AColourPathCellSinksButKeepsItsColourAndABrickDestroyedOverACellLetsItGo()
    {
        var board = BoardWith(Seat(0, 0, 0, 1), colorPath: true);
        var path = board.cells[P(3, 3)];
        Assert.True(path.isColorPath);
        Assert.Equal("Color_Green", path.Renderer!.GetSharedMaterial(0)!.Name);
        // The path uses blend shape 1 for its rise, while sinking under a brick uses blend shape
        // 0, so the two do not overwrite each other.
        Assert.Equal(board.colorPaths[0].riseHeight, path.Renderer.GetBlendShapeWeight(1));
        var brick = board.bricks[0];
        var scaler = path.CellVisualScaler!;
        // The colour is noted before the brick enters, as the path must look the same after the
        // cell has sunk.
        var before = scaler.cellMesh!.GetDrawColor(0);
        scaler.OnBrickEnter(brick.GameObject);
        Host.RunFor(0.3f);
        Assert.Equal(Config.cellScale, scaler.cellMesh.GetBlendShapeWeight(0), 2);
        Assert.Equal(before, scaler.cellMesh.GetDrawColor(0));

        var plain = board.cells[P(1, 1)].CellVisualScaler!;
        plain.OnBrickEnter(brick.GameObject);
        Host.RunFor(0.3f);
        // No exit call follows, so the cell has to find out by itself that its brick is gone. One
        // frame lets the destruction take effect, and the rest gives the cell time to rise and
        // regain its colour.
        EngineObject.Destroy(brick.GameObject);
        Host.Step(Frame);
        Host.RunFor(0.4f);
        Assert.False(plain.isReduced);
        Assert.Equal(0f, plain.cellMesh!.GetBlendShapeWeight(0), 2);
        Assert.Equal(plain.InitialColor, plain.cellMesh.Material.Color);
    }

    [Fact]
    public void ABrickMovedOverACellIsSeenThroughTheCellsSensor()
    {
        var board = BoardWith(Seat(0, 0, 0, 3));
        var brick = board.bricks[0];
        // The sensor needs a few steps before it reports the brick on its starting cell.
        Host.RunFor(0.1f);
        var start = board.cells[P(0, 0)].CellVisualScaler!;
        Assert.True(start.isReduced);
        var target = board.cells[P(2, 0)];
        // The brick keeps its usual height above the cell, so the sensor meets it as it would
        // during play. Both the entry and the exit must then follow from physics alone.
        brick.Transform.Position = target.Transform.Position + new Vector3(0f, Config.BrickCellOffset, 0f);
        Host.RunFor(0.3f);
        Assert.True(target.CellVisualScaler!.isReduced);
        Assert.False(start.isReduced);
        Assert.Equal(0f, start.cellMesh!.GetBlendShapeWeight(0), 2);
    }

    [Fact]
    public void WallsAndInnerCornersAreSolidOnTheWallLayer()
    {
        var board = Build(Level(3, 3, P(1, 1)));
        Host.RunFor(0.1f);
        int wall = Layers.NameToLayer("Wall");
        // The ray starts just above the floor and runs diagonally toward the hole at (1, 1), whose
        // centre is about 1.41 away. A hit nearer than 1.2 means the corner piece stopped it
        // before it got there.
        var from = board.cells[P(0, 0)].Transform.Position + new Vector3(0f, 0.1f, 0f);
        // toward the hole's corner through the inner corner piece
        var ray = new Ray(from, Vector3.Normalize(new Vector3(1f, 0f, 1f)));
        Assert.True(Physics.Raycast(ray, out var hit, 2f, Layers.MaskOf(wall), QueryTriggerInteraction.Ignore));
        Assert.True(hit.Distance < 1.2f);
        // the cells answer the ray down on their own layer
        var down = new Ray(board.cells[P(2, 2)].Transform.Position + new Vector3(0f, 0.7f, 0f), -Vector3.UnitY);
        Assert.True(Physics.Raycast(down, out var cellHit, 10f, Layers.GetMask(GameLayers.Cell)));
        Assert.Same(board.cells[P(2, 2)], cellHit.Collider.GetComponentInParent<Cell>());
    }

    [Fact]
    public void ASettlerTakesItsColourStarHatAndCell()
    {
        // Colour 15 is the star form of 5, so this settler wears the hat in the same orange as its
        // body. The second one has a plain colour and keeps its hat hidden.
        var level = Level(3, 3);
        level.Settlers.Add(new SettlerConfig { GridPos = P(1, 1), ColorIndex = 15 });
        level.Settlers.Add(new SettlerConfig { GridPos = P(2, 1), ColorIndex = 2 });
        var board = Build(level);
        var star = board.settlers[0];
        Assert.Same(star, board.cells[P(1, 1)].PlacedSettler);
        Assert.Same(star, board.cells[P(1, 1)].settler);
        Assert.True(board.cells[P(1, 1)].isSettler);
        Assert.True(star.starHat!.GameObject.ActiveSelf);
        Assert.Equal("Color_Orange", star.starHat.GetSharedMaterial(0)!.Name);
        Assert.Equal("Color_Orange", star.mesh!.GetSharedMaterial(0)!.Name);
        Assert.False(board.settlers[1].starHat!.GameObject.ActiveSelf);
        Assert.Equal(Layers.NameToLayer("OtherColors"), star.boxCollider!.GameObject.Layer);
        Assert.Equal(2, board.initialSettlerCount);
        // The share is a percentage from 0 to 100, and it starts full because nobody has left yet.
        Assert.Equal(100f, board.RemainingSettlerPercentage);
    }

    [Fact]
    public void ObstacleComponentsHoldTheirRecords()
    {
        var level = Level(5, 5);
        level.Seats.Add(Seat(0, 0, 0, 1));
        level.Seats[0].DynamiteCount = 4;
        level.PlugManConfigs.Add(new PlugManConfig { GridPos = P(4, 4), plugOutletColor = 2 });
        // A length of 3 gives three arms but four blocker visuals, one more than the arms, and the
        // tip hangs on the last arm so that it moves along with it.
        level.BarricadeConfigs.Add(new BarricadeConfig { GridPos = P(2, 2), direction = BarricadeConfig.Right, length = 3 });
        var board = Build(level);
        var dyn = board.bricks[0].dynamite!;
        Assert.Equal(4, dyn.count);
        Assert.True(dyn.mesh!.Enabled);
        Assert.True(board.bricks[0].hasDynamite);
        var plug = board.plugMen.Single();
        Assert.Equal((2, "Plug_2"), (plug.color, plug.mesh!.GetSharedMaterial(0)!.Name));
        Assert.Same(plug, board.cells[P(4, 4)].plugMan);
        var barricade = board.barricades.Single();
        Assert.Equal(3, barricade.arms.Count);
        Assert.Equal(4, barricade.blockerVisuals.Count);
        Assert.Same(barricade.armTip!.Parent, barricade.arms[^1].Transform);
        // direction 1: the arm reaches to the right of its cell
        var far = barricade.arms[^1].Transform.Position - board.cells[P(2, 2)].Transform.Position;
        // The last arm is three cells from the barricade's own cell, so the length is counted from
        // the neighbouring cell onwards.
        Assert.Equal(3f, far.X, 3);
        Assert.Equal(0f, far.Z, 3);
    }
}
