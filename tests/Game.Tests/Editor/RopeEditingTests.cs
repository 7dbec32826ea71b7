using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Editor;

/// <summary>Poles and ropes as the editor places them: its tuning record and rope transform, no cell blocked, poles gone at once.</summary>
public sealed class RopeEditingTests : EditorFixture
{
    [Fact]
    public void A_rope_in_the_editor_hangs_under_its_rope_transform_blocks_nothing_and_its_poles_go_at_once()
    {
        // the editor's cells carry pole slots as the board's do
        var a = Cell(1, 2).GameObject.AddComponent<PolesController>().poles[8];
        var b = Cell(4, 2).GameObject.AddComponent<PolesController>().poles[8];
        var dir = b.Transform.Position - a.Transform.Position;
        a.Init(3, dir, false, 0, MirrorType.None);
        b.Init(3, -dir, false, 0, MirrorType.None);
        Assert.True(a.IsActive && a.GameObject.ActiveSelf);
        Assert.Same(EditorScriptConfig().ColorMaterials.GetWrapped(3), a._pole!.GetSharedMaterial(0));

        var rope = EditorScriptConfig().RopeTemplate.Get()!.Instantiate(a.ConnectionPoint!).GetComponent<ConnectionRope>()!;
        rope.Generate(3, a.ConnectionPoint!, b.ConnectionPoint!, null);
        rope.AttachedCellPoles.AddRange([a, b]);
        rope.CreateBoxColliderBetween(a, b, 1);
        Assert.Same(E.RopeSolverTransform, rope.Transform.Parent);
        Assert.NotNull(E.RopeSolverTransform!.GameObject.GetComponent<RopeSolver>());
        Assert.Null(rope._connectionData);
        Assert.Empty(rope.BlockedCells);
        Assert.Null(a.Controller!.colliderObject);
        // the rope sags between its poles, simulated by the editor's solver
        Frames(60);
        var low = rope.PhysicsRope!.Positions.ToArray().Min(p => p.Y);
        Assert.True(low < a.ConnectionPoint!.Position.Y - 0.2f, $"lowest point {low}");

        a.Reset();
        Assert.False(a.GameObject.ActiveSelf || a.IsActive);
        Assert.Equal(-1, a.ConnectionId);
    }

    private static GameConfig EditorScriptConfig() => Skelvane.Game.Editor.EditorScript.GameConfig;
}
