using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

// Which cells a brick covers, and how it gets onto them.
public sealed partial class Brick
{
    /// <summary>Grid offsets (half to even) of seats 1 to n-1 from seat 0, in the current seat order.</summary>
    public List<Vector2Int> GetRelativeFallingPositions()
    {
        var seats = fallingPositions;
        var list = new List<Vector2Int>(Math.Max(0, seats.Count - 1));
        if (seats.Count == 0) return list;
        var origin = seats[0].Transform.Position;
        for (int i = 1; i < seats.Count; i++) list.Add(GridOffset(seats[i].Transform.Position, origin));
        return list;
    }

    /// <summary>Grid offsets of <paramref name="positions"/>[1..] from <paramref name="relative"/>.</summary>
    public static List<Vector2Int> GetRelativeFallingPositions(IReadOnlyList<Transform> positions, Transform relative)
    {
        var list = new List<Vector2Int>(Math.Max(0, positions.Count - 1));
        var origin = relative.Position;
        for (int i = 1; i < positions.Count; i++) list.Add(GridOffset(positions[i].Position, origin));
        return list;
    }

    /// <summary>Seats sorted for a point, as transforms.</summary>
    public List<Transform> GetSortedFallingPositions(Vector3 point)
    {
        SortFallingPosition(point);
        var seats = fallingPositions;
        var list = new List<Transform>(seats.Count);
        foreach (var s in seats) list.Add(s.Transform);
        return list;
    }

    /// <summary>Whole cells between two world points in x and z, halves to the even neighbour.</summary>
    public static Vector2Int GridOffset(Vector3 p, Vector3 origin) =>
        new(Mathf.RoundToInt(p.X - origin.X), Mathf.RoundToInt(p.Z - origin.Z));

    /// <summary>Releases every cell the brick covers; <see cref="assignedCell"/> keeps its value.</summary>
    public void RemoveFromCell()
    {
        if (assignedCell == null) return;
        SortFallingPosition(Transform.Position);
        // only the cells still holding this brick: a pair partner may have taken one over already
        (assignedCell.owner ?? BoardServices.Board)?.RemoveBrickParts(assignedCell, GetRelativeFallingPositions(), this);
        if (assignedCell.AssignedBrick == this) assignedCell.ResetBrick();
    }

    /// <summary>Makes <paramref name="cell"/> the brick's cell and records the brick on every cell its seats cover.</summary>
    public void AssignCell(Cell cell)
    {
        assignedCell = cell;
        SortFallingPosition(Transform.Position);
        (cell.owner ?? BoardServices.Board)?.AssignBrickParts(cell, GetRelativeFallingPositions(), this);
    }

    /// <summary>To the assigned cell, raised by <c>BrickCellOffset</c>: at once at the start, else gliding.</summary>
    public void MoveToAssignedCell(bool isStart)
    {
        StopRigidBody();
        if (assignedCell == null) return;
        var config = BoardServices.GameConfig;
        var target = assignedCell.Transform.Position + Vector3.UnitY * config.BrickCellOffset;
        if (isStart)
        {
            Transform.Position = target;
            return;
        }
        if (brickParent.Exists() && brickParent!.Bricks.Count > 0)
        {
            if (brickParent.Bricks[0] != this) return;
            var pair = brickParent.Transform;
            pair.TweenMove(pair.Position + (target - Transform.Position), config.BrickToCellSpeed)
                .SetSpeedBased().SetEase(Ease.Linear);
            return;
        }
        Transform.TweenMove(target, config.BrickToCellSpeed).SetSpeedBased().SetEase(Ease.Linear).SetUpdate(TweenUpdate.Fixed);
    }

    /// <summary>Stops the brick's body and makes it kinematic.</summary>
    public void StopRigidBody()
    {
        if (rb == null) return;
        if (!rb.IsKinematic) rb.Velocity = Vector3.Zero;
        rb.IsKinematic = true;
    }

    /// <summary>A vertical lock keeps world x, a horizontal one world z.</summary>
    private void FreezeAxis(AxisLockType axis)
    {
        if (rb == null) return;
        rb.Constraints |= axis == AxisLockType.Vertical ? RigidbodyConstraints.FreezePositionX : RigidbodyConstraints.FreezePositionZ;
    }
}
