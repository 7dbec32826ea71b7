using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Puzzle;
using GameBoard = Skelvane.Game.Puzzle.Board;

namespace Skelvane.Bot;

/// <summary>One use of the magnet (on <see cref="Brick"/>) or of the propeller (on <see cref="Settler"/> or <see cref="PlugMan"/>), and the plan that follows it.</summary>
public sealed record BoosterUse(BoosterKind Kind, Brick? Brick, Settler? Settler, string What, PlugMan? PlugMan = null)
{
    public Plan? After;

    public override string ToString() => What;
}

/// <summary>
/// Plans one booster use for a board the search cannot win as it stands: every choice the booster would offer now
/// is played out on the model by the booster's own rules (the magnet's pull or the obstacle layer it takes, the
/// brick the propeller's rules give a settler), and the first choice after which the search finds a plan is taken.
/// The model after a use leaves out what the carried keys, hammers and scissors do; the bot plans again from the
/// board once the booster is done, so only the choice rests on it.
/// </summary>
public static class BoosterPlanner
{
    public static BoosterUse? Plan(GameBoard board, IEnumerable<BoosterKind> kinds, Func<PuzzleModel, Plan?> solve)
    {
        var bar = BoosterController.Instance;
        if (bar == null) return null;
        foreach (var kind in kinds)
        {
            var button = bar.BoosterOfKind(kind);
            if (button == null || !button.unlocked || button.disabled || !button.HasUse || button.IsActive) continue;
            foreach (var use in Uses(board, button))
            {
                var model = After(board, use);
                if (model == null) continue;
                use.After = solve(model);
                if (use.After != null) return use;
            }
        }
        return null;
    }

    /// <summary>The choices the booster would offer on the board as it stands.</summary>
    private static IEnumerable<BoosterUse> Uses(GameBoard board, Booster button)
    {
        if (button is Magnet magnet)
        {
            magnet.FindAvailableBricks();
            foreach (var b in magnet.availableBricks.ToArray())
                yield return new BoosterUse(BoosterKind.Magnet, b, null, $"the magnet on the brick of colour {b.colorIndex} at {b.assignedCell?.gridPos}");
        }
        else if (button is Propeller propeller)
        {
            propeller.FindAvailableSettlers();
            foreach (var s in propeller.availableSettlers.ToArray())
                if (!s.IsFrozen && !(s.bomb != null && s.bomb.set))
                    yield return new BoosterUse(BoosterKind.Propeller, null, s,
                        $"the propeller on the settler of colour {s.colorIndex} {(s.IsElevator ? "at the front of an elevator" : $"at {s.placedCell?.gridPos}")}");
            foreach (var p in propeller.availablePlugMen.ToArray())
                yield return new BoosterUse(BoosterKind.Propeller, null, null, $"the propeller on the plug man of colour {p.color} at {p.parentCell?.gridPos}", p);
        }
    }

    /// <summary>The model of the board once the use is done, or null when it would change nothing the model holds.</summary>
    public static PuzzleModel? After(GameBoard board, BoosterUse use)
    {
        var m = PuzzleModel.FromBoard(board, out var bricks, out var settlers);
        if (use.Kind == BoosterKind.Magnet)
        {
            var brick = use.Brick!;
            int at = bricks.IndexOf(brick);
            if (at < 0) return null;
            var mb = m.Bricks[at];
            if (Magnet.HasObstacles(brick))
            {
                // one layer of each
                if (mb.LockColor >= 0) (mb.LockColor, mb.LockKeys) = (-1, 0);
                if (mb.Ice > 0) mb.Ice--;
                if (mb.Hidden > 0) mb.Hidden--;
                mb.Dynamite = 0;
                if (mb.Outlet >= 0)
                {
                    int man = m.PlugMen.FindIndex(p => p.Color == mb.Outlet);
                    if (man >= 0) RemovePlugMan(m, man);
                    mb.Outlet = -1;
                }
                return m;
            }
            var magnet = (Magnet)BoosterController.Instance!.BoosterOfKind(BoosterKind.Magnet)!;
            var pulled = magnet.PullFor(brick, out _);
            if (pulled.Count == 0) return null;
            Take(m, board, settlers, pulled);
            Fill(m, at, pulled.Count);
            return m;
        }
        if (use.PlugMan != null)
        {
            // he flies into the outlet of his colour, which frees its brick
            int man = board.plugMen.Where(p => p.IsAlive() && !p.isCollected && p.parentCell != null).ToList().IndexOf(use.PlugMan);
            var outlet = use.PlugMan.FindBrick();
            int freed = outlet == null ? -1 : bricks.IndexOf(outlet);
            if (man < 0 || freed < 0) return null;
            RemovePlugMan(m, man);
            m.Bricks[freed].Outlet = -1;
            return m;
        }
        var settler = use.Settler!;
        var propeller = (Propeller)BoosterController.Instance!.BoosterOfKind(BoosterKind.Propeller)!;
        var target = propeller.CheckAxisLockedBricks(settler) ?? propeller.FindClosestBrick(settler);
        int to = target == null ? -1 : bricks.IndexOf(target);
        if (to < 0) return null;
        Take(m, board, settlers, [settler]);
        Fill(m, to, 1);
        return m;
    }

    /// <summary>The settlers leave the board's cells and the elevators' queues.</summary>
    private static void Take(PuzzleModel m, GameBoard board, List<Settler> onCells, List<Settler> taken)
    {
        var elevators = board.elevators.Where(e => e.IsAlive() && e.placedCell != null).ToList();
        var gone = new HashSet<int>();
        foreach (var s in taken)
        {
            int i = onCells.IndexOf(s);
            if (i >= 0)
            {
                gone.Add(i);
                continue;
            }
            int e = s.elevator != null ? elevators.IndexOf(s.elevator) : -1;
            if (e < 0) continue;
            int place = s.elevator!._settlers.Where(q => q.IsAlive() && q.isCollectable).ToList().IndexOf(s);
            var me = m.Elevators[e];
            if (place < 0 || place >= me.Queue.Length) continue;
            me.Queue = me.Queue.Where((_, k) => k != place).ToArray();
            me.Bombs = me.Bombs.Where((_, k) => k != place).ToArray();
            me.Carries = me.Carries.Where((_, k) => k != place).ToArray();
        }
        var kept = new List<ModelSettler>();
        for (int i = 0; i < m.Settlers.Count; i++)
            if (!gone.Contains(i)) kept.Add(m.Settlers[i] with { Index = kept.Count });
        m.Settlers = kept;
    }

    /// <summary>The brick takes <paramref name="count"/> settlers; one that fills closes, and counts a step off the others' obstacles.</summary>
    private static void Fill(PuzzleModel m, int at, int count)
    {
        var b = m.Bricks[at];
        if (b.Inner >= 0)
        {
            b.FilledInner += count;
            if (b.FilledInner >= b.Capacity) (b.Inner, b.FilledInner) = (-1, 0);
            return;
        }
        b.FilledOuter += count;
        if (b.FilledOuter < b.Capacity) return;
        m.Bricks.RemoveAt(at);
        for (int i = 0; i < m.Bricks.Count; i++)
        {
            var o = m.Bricks[i];
            o.Index = i;
            if (o.Partner == at) o.Partner = -1;
            else if (o.Partner > at) o.Partner--;
            if (o.Ice > 0) o.Ice--;
            if (o.Hidden > 0) o.Hidden--;
            if (o.Dynamite > 0) o.Dynamite--;
        }
    }

    private static void RemovePlugMan(PuzzleModel m, int index)
    {
        m.PlugMen.RemoveAt(index);
        for (int i = 0; i < m.PlugMen.Count; i++) m.PlugMen[i] = m.PlugMen[i] with { Index = i };
    }

    /// <summary>Where a tap chooses the use's target: the top of the brick, the settler's or plug man's body, or a queued settler's elevator.</summary>
    public static Vector3 TapPoint(BoosterUse use)
    {
        if (use.Brick != null) return use.Brick.Transform.Position + Vector3.UnitY * (BrickMeshes.BodyTop - BrickTemplates.SeatLift - 0.01f);
        if (use.PlugMan != null) return use.PlugMan.Transform.Position + Vector3.UnitY * 0.45f;
        var s = use.Settler!;
        if (s.IsElevator && s.elevator != null)
        {
            var click = s.elevator.colliderForPropellerClick;
            return (click != null ? click.Transform.Position : s.elevator.Transform.Position) + Vector3.UnitY * 0.3f;
        }
        return s.Transform.Position + Vector3.UnitY * 0.45f;
    }
}
