using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

// The pair in the hand: taken and let go as one, settled as one, and broken when one of its bricks closes.
public sealed partial class BrickParent : ITriggerEnterHandler
{
    /// <summary>A connector falls off the surviving brick's first seat this close to it.</summary>
    public const float ConnectorSeatReach = 1.05f;

    private readonly List<(Cell? target, Cell? partnersCell)> _targets = new(2);

    /// <summary>Picked up (seat boxes off, outlines on) or let go (the reverse); bricks that are gone leave the list first.</summary>
    public void BricksTaken(bool taken)
    {
        RemoveDestroyedBricks();
        foreach (var b in Bricks)
        {
            foreach (var c in b.colliders)
                if (c != null) c.Enabled = !taken;
            b.ToggleOutline(taken);
        }
    }

    /// <summary>
    /// Settles every brick on the cell below it, in list order. The pair is rigid, so when any of its bricks
    /// must go back (the cell under it holds another brick, or there is no cell), all of them go back to
    /// their cells; otherwise a brick may take over the cell its partner held.
    /// </summary>
    public void MoveToCell()
    {
        RemoveDestroyedBricks();
        _targets.Clear();
        bool back = false;
        foreach (var b in Bricks)
        {
            var target = b.CellBelow(out var partnersCell, out bool goesBack);
            back |= goesBack;
            _targets.Add((target, partnersCell));
        }
        for (int i = 0; i < Bricks.Count; i++)
        {
            var b = Bricks[i];
            if (back)
            {
                b.SettleOn(b.assignedCell);
                continue;
            }
            var (target, partnersCell) = _targets[i];
            if (partnersCell != null && partnersCell.AssignedBrick.Exists() && partnersCell.AssignedBrick != b && partnersCell.AssignedBrick!.brickParent == this)
                partnersCell.AssignedBrick = null;
            b.SettleOn(target);
        }
        _targets.Clear();
    }

    /// <summary>Up by the pick's lift.</summary>
    public void MoveUp() => Transform.Position += Vector3.UnitY * Brick.LiftHeight;

    private void RemoveDestroyedBricks()
    {
        for (int i = Bricks.Count - 1; i >= 0; i--)
            if (!Bricks[i].IsAlive()) Bricks.RemoveAt(i);
    }

    /// <summary>
    /// A brick of the pair closes: every connector falls off the other brick's nearest seat. Only the first
    /// closing does this.
    /// </summary>
    public void RemoveConnectedMeshes(Brick closingBrick)
    {
        if (isConnectionRemoved) return;
        isConnectionRemoved = true;
        Brick? survivor = null;
        foreach (var b in Bricks)
            if (b != closingBrick && b.IsAlive()) { survivor = b; break; }
        if (survivor == null) return;
        foreach (var connector in ConnectedMeshes)
        {
            if (!connector.IsAlive()) continue;
            var at = connector.Transform.Position;
            foreach (var seat in survivor.fallingPositions)
            {
                if (Vector3.Distance(seat.Transform.Position, at) > ConnectorSeatReach) continue;
                connector.DestroyMeshes(seat.Transform);
                break;
            }
        }
    }

    /// <summary>A settler touching the pair is offered to the first brick of the pair of its colour.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Settler.SettlerTag)) return;
        var settler = other.GetComponentInParent<Settler>();
        if (settler == null) return;
        foreach (var b in Bricks)
        {
            if (!b.IsAlive() || b.colorIndex != settler.colorIndex) continue;
            b.GetNearestEmptyPlace(settler, false);
            return;
        }
    }
}
