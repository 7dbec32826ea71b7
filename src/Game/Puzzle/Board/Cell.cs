using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Obstacles;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// One square of the board: its floor tile, its wall halves and corner pieces, and what stands on it.
/// Wall halves: 0, 1 down (left, right half); 2, 3 left (upper, lower); 4, 5 up (right, left); 6, 7 right
/// (lower, upper). Corners: outer 0 up-right, 1 up-left, 2 down-left, 3 down-right; inner 4 up-left,
/// 5 down-left, 6 down-right, 7 up-right.
/// </summary>
public sealed class Cell : Behaviour
{
    public Vector2Int gridPos;

    /// <summary>The brick covering this cell now (with any of its seats).</summary>
    public Brick? AssignedBrick;

    /// <summary>The floor tile; blend shape 0 sinks it, blend shape 1 is a colour path's height.</summary>
    public SkinnedMeshRenderer? Renderer;

    /// <summary>The grating over a hole inside the board (square, or round for a single hole); made when first shown.</summary>
    public GameObject? grating;
    public GameObject? singleGrating;

    /// <summary>What the level record put on this cell.</summary>
    public Settler? settler;
    public Brick? brick;
    public PlugMan? plugMan;

    /// <summary>Wall halves and corner pieces by index (see above); null until the board first turns one on.</summary>
    public readonly GameObject?[] Walls = new GameObject?[8];
    public readonly GameObject?[] Corners = new GameObject?[8];

    /// <summary>Makes part i, inactive: walls 0-7, corners 8-15, the square grating 16, the round one 17.</summary>
    internal Func<Cell, int, GameObject>? makePart;

    public bool hasCrate;
    public bool isColorPath;
    public CellVisualScaler? CellVisualScaler;

    /// <summary>The settler standing here now.</summary>
    public Settler? PlacedSettler;

    public Elevator? elevator;

    /// <summary>A hole in the board.</summary>
    public bool isObstacle;

    public PolesController? PolesController;
    public bool isTube;

    /// <summary>The board that made the cell (its neighbours are looked up there).</summary>
    internal Board? owner;

    public bool isSettler => PlacedSettler.Exists();

    /// <summary>No brick, no hole, no tube and no settler.</summary>
    public bool IsAvailable => !AssignedBrick.Exists() && !isObstacle && !isTube && !isSettler;

    public void Init(Vector2Int pos, bool obstacle)
    {
        gridPos = pos;
        isObstacle = obstacle;
        if (obstacle) SetObstacle();
    }

    private void SetObstacle()
    {
        if (Renderer != null) Renderer.Enabled = false;
    }

    public void SetBrick(Brick b) => AssignedBrick = b;

    public void ResetBrick() => AssignedBrick = null;

    /// <summary>
    /// Makes <paramref name="b"/> this cell's brick (unless another brick holds the cell), puts the brick
    /// (or its pair) under this cell and moves it here: at once with <paramref name="isStart"/>, else gliding.
    /// </summary>
    public void AssignBrick(Brick b, bool isStart)
    {
        if (!AssignedBrick.Exists() || AssignedBrick == b)
        {
            AssignedBrick = b;
            b.RemoveFromCell();
            AssignedBrick = b;
            b.AssignCell(this);
        }
        var mover = b.brickParent.Exists() ? b.brickParent!.Transform : b.Transform;
        mover.SetParent(Transform, true);
        b.MoveToAssignedCell(isStart);
    }

    // ---- walls and corners ----

    private static readonly Vector2Int Down = new(0, -1), Up = new(0, 1), Left = new(-1, 0), Right = new(1, 0);

    private Cell? Neighbour(Vector2Int offset)
    {
        if (owner == null) return null;
        return owner.cells.TryGetValue(new Vector2Int(gridPos.X + offset.X, gridPos.Y + offset.Y), out var c) ? c : null;
    }

    /// <summary>No cell there, or a hole.</summary>
    private bool IsBlocked(Vector2Int offset)
    {
        var c = Neighbour(offset);
        return c == null || c.isObstacle;
    }

    /// <summary>Both halves of every side that faces a hole or the board's edge.</summary>
    public void PlaceWalls()
    {
        if (isObstacle) return;
        if (IsBlocked(Down)) { SetWall(0, true); SetWall(1, true); }
        if (IsBlocked(Up)) { SetWall(4, true); SetWall(5, true); }
        if (IsBlocked(Left)) { SetWall(2, true); SetWall(3, true); }
        if (IsBlocked(Right)) { SetWall(6, true); SetWall(7, true); }
    }

    /// <summary>Outer corners where the cell sticks out, inner corners where a hole touches it only at a corner.</summary>
    public void PlaceCorners()
    {
        // down-left, down-right, up-left, up-right
        Corner(Down, Left, 2, 5, Down, 2, Left, 1);
        Corner(Down, Right, 3, 6, Down, 7, Right, 0);
        Corner(Up, Left, 1, 4, Up, 3, Left, 4);
        Corner(Up, Right, 0, 7, Up, 6, Right, 5);
    }

    private void Corner(Vector2Int s1, Vector2Int s2, int outer, int inner, Vector2Int wallCellA, int wallA, Vector2Int wallCellB, int wallB)
    {
        bool b1 = IsBlocked(s1), b2 = IsBlocked(s2);
        bool g = IsBlocked(new Vector2Int(s1.X + s2.X, s1.Y + s2.Y));
        if (b1 && b2 && g)
        {
            if (!isObstacle) SetCorner(outer, true);
        }
        else if (!b1 && !b2 && g)
        {
            SetCorner(inner, true);
            Neighbour(wallCellA)?.SetWall(wallA, false);
            Neighbour(wallCellB)?.SetWall(wallB, false);
        }
    }

    private void SetWall(int i, bool on) => SetPart(Walls, i, i, on);

    private void SetCorner(int i, bool on) => SetPart(Corners, i, 8 + i, on);

    private void SetPart(GameObject?[] parts, int i, int part, bool on)
    {
        if ((uint)i >= (uint)parts.Length) return;
        var go = parts[i];
        if (go == null)
        {
            // a part never turned on need not exist
            if (!on || makePart == null) return;
            go = parts[i] = makePart(this, part);
        }
        go.SetActive(on);
    }

    /// <summary>Shows the grating over this hole: the round one for a hole on its own, else the square one.</summary>
    public void ShowGrating(bool single)
    {
        if (single) singleGrating ??= makePart?.Invoke(this, 17);
        else grating ??= makePart?.Invoke(this, 16);
        (single ? singleGrating : grating)?.SetActive(true);
    }

    /// <summary>Hides (the objects stay active) the wall halves on the side an elevator opens toward.</summary>
    public void OpenElevatorDoor(Vector3 toCell)
    {
        if (toCell.X == 1f) HideWall(6, 7);
        if (toCell.X == -1f) HideWall(2, 3);
        if (toCell.Z == 1f) HideWall(4, 5);
        if (toCell.Z == -1f) HideWall(0, 1);
    }

    private void HideWall(int a, int b)
    {
        foreach (int i in new[] { a, b })
        {
            var wall = Walls[i];
            if (wall == null) continue;
            foreach (var r in wall.GetComponentsInChildren<Renderer>(true)) r.Enabled = false;
        }
    }
}
