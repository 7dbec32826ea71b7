/*
 * Builds the running level's board from its record and keeps the lists of pieces that the win
 * check, the held-brick layers and the keep-playing resets work on. Init goes through fixed steps:
 * the cells come first, because each later placement looks its cell up by grid position, then the
 * pieces, then a second pass for work that needs all pieces in place, such as pairing bricks and
 * centring the board. Each step catches its own exceptions, so a failed one is logged and the next
 * still runs. After building, pieces use the query methods to claim and free cells, and a closing
 * brick reports through its Destroyed event.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// The board of the running level: one cell per grid position, with the bricks, settlers and obstacles the
/// level record puts on them. Cell (x, y) stands at world x and world z; grid up is +z, right is +x.
/// </summary>
public sealed partial class Board : Behaviour
{
    public const string LogTag = "[Board]";

    /// <summary>Raised for the first <see cref="Brick.Destroyed"/> of each brick.</summary>
    public event Action<Brick>? BrickDestroyed;

    /// <summary>Width (x) and height (y) in cells.</summary>
    public Vector2Int boardSize;

    /// <summary>Every cell by grid position, column by column.</summary>
    public Dictionary<Vector2Int, Cell> cells = [];

    /// <summary>
    /// A brick stays listed after it closes; the win check reads its filled state from here instead
    /// of counting removals.
    /// </summary>
    public List<Brick> bricks = [];
    public List<Elevator> elevators = [];
    /// <summary>
    /// Shrinks as OnSettlerCollected removes settlers; an empty list sends CheckWin into its full
    /// routine.
    /// </summary>
    public List<Settler> settlers = [];
    public List<Crate> crates = [];
    public List<ColorPath> colorPaths = [];
    public List<PlugMan> plugMen = [];
    public List<Barricade> barricades = [];
    /// <summary>
    /// Divisor of RemainingSettlerPercentage, set once at the end of Init: 30 settlers left of 40
    /// gives 75.
    /// </summary>
    public int initialSettlerCount;

    private GameConfig Config => BoardServices.GameConfig;

    /// <summary>Builds the whole board from a level record. Broken records are skipped with a log line.</summary>
    public void Init(LevelConfig level)
    {
        // Set before the first step, so code that the steps call can already reach this board
        // through BoardServices.
        BoardServices.Board = this;
        boardSize = level.BoardSize;
        // Must run first: with no cells in the map, each later record fails its cell lookup and is
        // skipped.
        Step("cells", () => CreateCells(level));
        Step("gratings", PutGratingOnObstacleIslands);
        Step("bricks", () => PlaceBricks(level));
        Step("settlers", () => SetSettlers(level));
        Step("plug men", () => PlacePlugMen(level));
        Step("elevators", () => PlaceElevator(level));
        // Grouping looks for neighbours among crates already standing on their cells, so it has to
        // follow the placing of all of them.
        Step("crates", () => { PlaceCrates(level); GroupAdjacentCrates(); });
        Step("colour paths", () => { PlaceColorPaths(level); PlaceBarricades(level); });
        AfterMeshesCreated();
        initialSettlerCount = settlers.Count;
    }

    /// <summary>
    /// An exception ends only the step it came from. What that step did before the throw stays: if
    /// the third settler throws, the first two remain on the board and in the list.
    /// </summary>
    private static void Step(string what, Action step)
    {
        try { step(); }
        catch (Exception ex) { Log.Error($"{LogTag} Building the {what} failed: {ex}"); }
    }

    /// <summary>
    /// The second pass. Pairs are made before the brick features, so InitFeatures runs on bricks
    /// that already have their pair object, and the board is moved before the camera is adjusted to
    /// it.
    /// </summary>
    private void AfterMeshesCreated()
    {
        Step("connected bricks", ConnectBricks);
        Step("settler features", () => { foreach (var s in settlers) if (s.Exists()) s.InitFeatures(); });
        Step("brick features", () => { foreach (var b in bricks) if (b.Exists()) b.InitFeatures(); });
        Step("board position", SetBoardPosition);
        Step("camera", () => BoardServices.CameraAdjuster?.AdjustCamera(this));
    }

    // ---- cells, walls, corners ----

    private void CreateCells(LevelConfig level)
    {
        var template = Config.CellTemplate.Get();
        if (template == null)
        {
            Log.Error($"{LogTag} No cell template '{Config.CellTemplate}'; the board stays empty.");
            return;
        }
        // A negative size counts as 0, so the loops create nothing.
        int width = Math.Max(0, boardSize.X), height = Math.Max(0, boardSize.Y);
        var holes = new HashSet<Vector2Int>(level.ObstaclePositions);
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
            {
                // Grid y becomes z, and the cell is parented to the board so that moving the board
                // carries it along.
                var go = GameObject.Instantiate(template, new Vector3(x, 0f, y), Quaternion.Identity, Transform);
                var cell = go.GetComponent<Cell>() ?? go.AddComponent<Cell>();
                var pos = new Vector2Int(x, y);
                cell.owner = this;
                cells[pos] = cell;
                cell.Init(pos, holes.Contains(pos));
            }
        // Puts the middle of the grid at the world origin. A board of 5 by 8 moves to x -2 and z
        // -3.5, so its columns run from -2 to 2 and its rows from -3.5 to 3.5.
        Transform.Position = new Vector3(-(width - 1) / 2f, 0f, -(height - 1) / 2f);
        // Walls wait until the map holds every cell, and corners wait until every cell has had its
        // walls, hence two more passes instead of one loop.
        foreach (var c in cells.Values) c.PlaceWalls();
        foreach (var c in cells.Values) c.PlaceCorners();
    }

    /// <summary>
    /// Gratings over islands of holes that do not touch the board's edge: a single-cell island shows its single
    /// grating, a larger one the tiling grating.
    /// </summary>
    public void PutGratingOnObstacleIslands()
    {
        var visited = new HashSet<Vector2Int>();
        var stack = new Stack<Cell>();
        var island = new List<Cell>();
        foreach (var start in cells.Values)
        {
            // The visited set is shared by all islands, so a hole already reached from an earlier
            // start does not open an island of its own.
            if (!start.isObstacle || !visited.Add(start.gridPos)) continue;
            island.Clear();
            bool border = false;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var c = stack.Pop();
                island.Add(c);
                var p = c.gridPos;
                // One edge cell rules out the whole island, yet the fill goes on. Stopping here
                // would leave the remaining holes unvisited, and a later start could take them for
                // an inner island.
                if (p.X == 0 || p.Y == 0 || p.X == boardSize.X - 1 || p.Y == boardSize.Y - 1) border = true;
                // Only the four sides connect: two holes that touch at a corner are two islands,
                // each with its single grating.
                foreach (var d in SideOffsets)
                {
                    var q = new Vector2Int(p.X + d.X, p.Y + d.Y);
                    // Marked when pushed, not when popped, so a hole with two neighbours in the
                    // island enters the stack and the count once.
                    if (cells.TryGetValue(q, out var n) && n.isObstacle && visited.Add(q)) stack.Push(n);
                }
            }
            if (border) continue;
            foreach (var c in island) c.ShowGrating(island.Count == 1);
        }
    }

    /// <summary>Up, down, left, right.</summary>
    private static readonly Vector2Int[] SideOffsets = [new(0, 1), new(0, -1), new(-1, 0), new(1, 0)];

    /// <summary>
    /// The cell is null when this returns false; use it only after a true result.
    /// </summary>
    private bool TryCell(Vector2Int pos, out Cell cell) => cells.TryGetValue(pos, out cell!);

    /// <summary>
    /// The piece becomes a child of its cell. FirstChildCrate depends on that, and it makes pieces
    /// follow when the board is centred.
    /// </summary>
    private static GameObject Create(Template template, Cell cell) =>
        GameObject.Instantiate(template, cell.Transform.Position, Quaternion.Identity, cell.Transform);

    /// <summary>
    /// Callers ask once before their loop and return on null, so a missing template gives one log
    /// line, not one per record.
    /// </summary>
    private Template? Need(TemplateRef reference, string what)
    {
        var t = reference.Get();
        if (t == null) Log.Error($"{LogTag} No {what} template '{reference}'; those records are skipped.");
        return t;
    }

    // ---- pieces ----

    private void PlaceBricks(LevelConfig level)
    {
        for (int i = 0; i < level.Seats.Count; i++)
        {
            var r = level.Seats[i];
            if (!TryCell(r.GridPos, out var cell)) continue;
            var template = Config.SeatBricks.GetAt(r.SeatID);
            // Bricks have a template per seat id, so a missing one costs only this record, while
            // the other pieces share one template per kind.
            if (template == null)
            {
                Log.Warning($"{LogTag} Brick {i} at {r.GridPos} names seat id {r.SeatID}, which has no brick template; skipped.");
                continue;
            }
            // Caught per brick, so one bad record does not end the whole step.
            try
            {
                var brick = Create(template, cell).GetComponent<Brick>();
                if (brick == null)
                {
                    Log.Error($"{LogTag} Brick template '{template.Name}' has no brick on its root; skipped.");
                    continue;
                }
                brick.Init(r);
                cell.AssignBrick(brick, true);
                cell.brick = brick;
                // Listed only after Init and the cell assignment have succeeded. A brick that
                // throws earlier never enters the list, where it could hold back the win check as
                // not done.
                bricks.Add(brick);
                brick.Destroyed += OnBrickDestroyed;
            }
            catch (Exception ex)
            {
                Log.Error($"{LogTag} Brick {i} at {r.GridPos} could not be placed: {ex.Message}");
            }
        }
    }

    private void SetSettlers(LevelConfig level)
    {
        // A level without settlers returns before the template lookup, so it logs no error for a
        // template it does not need. The other placements do the same.
        if (level.Settlers.Count == 0) return;
        var template = Need(Config.SettlerTemplate, "settler");
        if (template == null) return;
        foreach (var r in level.Settlers)
        {
            if (!TryCell(r.GridPos, out var cell)) continue;
            var settler = Create(template, cell).GetComponent<Settler>();
            if (settler == null) continue;
            // Optional values missing from the record are passed as -1.
            settler.Init(r.ColorIndex, r.BombTimer, null, r.LockNKeyConfig, r.HammerColorIndex ?? -1, cell,
                r.ScissorsColorIndex ?? -1, r.IceCount ?? -1, r.ExtraTime ?? -1);
            settlers.Add(settler);
            cell.settler = settler;
        }
    }

    private void PlacePlugMen(LevelConfig level)
    {
        if (level.PlugManConfigs.Count == 0) return;
        var template = Need(Config.PlugManTemplate, "plug man");
        if (template == null) return;
        foreach (var r in level.PlugManConfigs)
        {
            // A negative outlet colour places no plug man.
            if (r.plugOutletColor < 0 || !TryCell(r.GridPos, out var cell)) continue;
            var plugMan = Create(template, cell).GetComponent<PlugMan>();
            if (plugMan == null) continue;
            plugMan.Init(r.plugOutletColor, cell);
            plugMen.Add(plugMan);
            cell.plugMan = plugMan;
        }
    }

    private void PlaceElevator(LevelConfig level)
    {
        if (level.ElevatorConfigs.Count == 0) return;
        var template = Need(Config.ElevatorTemplate, "elevator");
        if (template == null) return;
        foreach (var r in level.ElevatorConfigs)
        {
            if (!TryCell(r.GridPos, out var cell)) continue;
            var elevator = Create(template, cell).GetComponent<Elevator>();
            if (elevator == null) continue;
            cell.OpenElevatorDoor(r.PositionToCell);
            elevator.Init(cell, r);
            // AllElevatorsStoppedGiving goes through this list, so it is true on a level without
            // elevators.
            elevators.Add(elevator);
        }
    }

    private void PlaceCrates(LevelConfig level)
    {
        if (level.CrateConfigs.Count == 0) return;
        var template = Need(Config.CrateTemplate, "crate");
        if (template == null) return;
        foreach (var r in level.CrateConfigs)
        {
            if (!TryCell(r.GridPos, out var cell)) continue;
            var crate = Create(template, cell).GetComponent<Crate>();
            if (crate == null) continue;
            crate.Init(r.Color, r.Count, r.GridPos, cell);
            crates.Add(crate);
            // The cell keeps only a flag; grouping finds the crate itself among the cell's
            // children.
            cell.hasCrate = true;
        }
    }

    /// <summary>
    /// Groups side-by-side crates of the same colour and hit points: the crate nearest the group's middle
    /// becomes the main crate, carries the others and the one label.
    /// </summary>
    public void GroupAdjacentCrates()
    {
        if (crates.Count == 0) return;
        var visited = new HashSet<Crate>();
        var stack = new Stack<Crate>();
        var group = new List<Crate>();
        foreach (var seed in crates)
        {
            if (!visited.Add(seed)) continue;
            group.Clear();
            stack.Push(seed);
            while (stack.Count > 0)
            {
                var crate = stack.Pop();
                group.Add(crate);
                var cell = crate.parentCell;
                if (cell == null) continue;
                foreach (var d in SideOffsets)
                {
                    if (!TryCell(new Vector2Int(cell.gridPos.X + d.X, cell.gridPos.Y + d.Y), out var next)) continue;
                    var other = FirstChildCrate(next);
                    // A crate that does not match is left unvisited, so it can still seed or join
                    // its own group.
                    if (other == null || visited.Contains(other) || other.color != seed.color || other.hitPoints != seed.hitPoints) continue;
                    visited.Add(other);
                    stack.Push(other);
                }
            }
            if (group.Count < 2) continue;
            // The mean grid position need not lie on a crate. For crates at x 0, 1 and 2 in one
            // row it is x 1, and the middle crate wins.
            float mx = 0f, my = 0f;
            foreach (var c in group) { mx += c.parentCell!.gridPos.X; my += c.parentCell.gridPos.Y; }
            mx /= group.Count;
            my /= group.Count;
            Crate main = group[0];
            float best = float.MaxValue;
            foreach (var c in group)
            {
                float dx = c.parentCell!.gridPos.X - mx, dy = c.parentCell.gridPos.Y - my;
                float dist = MathF.Sqrt(dx * dx + dy * dy);
                // The strict comparison keeps the earlier crate on a tie. Of two crates, both 0.5
                // from the mean, the seed becomes the main one.
                if (dist < best) { best = dist; main = c; }
            }
            var subs = new List<Crate>(group.Count - 1);
            foreach (var c in group)
            {
                if (c == main) continue;
                // From here FirstChildCrate no longer finds this crate under its own cell, which
                // is why the group is collected in full before any crate is moved.
                c.Transform.SetParent(main.Transform, true);
                c.isSubOf = main;
                c.textZone?.SetActive(false);
                subs.Add(c);
            }
            main.subCrates = subs;
            main.PutTextOnMiddle();
        }
        // Runs after all groups are settled, and for single crates too, so each crate already has
        // its final main or sub role.
        foreach (var c in crates) c.SetPieces();
    }

    private static Crate? FirstChildCrate(Cell cell)
    {
        var t = cell.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).GameObject.GetComponent<Crate>();
            if (c != null) return c;
        }
        return null;
    }

    private void PlaceColorPaths(LevelConfig level)
    {
        if (level.ColorPathConfigs.Count == 0) return;
        var template = Need(Config.ColorPathTemplate, "colour path");
        if (template == null) return;
        foreach (var r in level.ColorPathConfigs)
        {
            if (!TryCell(r.GridPos, out var cell)) continue;
            var path = Create(template, cell).GetComponent<ColorPath>();
            if (path == null) continue;
            path.Init(r.Color, cell);
            colorPaths.Add(path);
        }
    }

    private void PlaceBarricades(LevelConfig level)
    {
        if (level.BarricadeConfigs.Count == 0) return;
        var template = Need(Config.BarricadeTemplate, "barricade");
        if (template == null) return;
        foreach (var r in level.BarricadeConfigs)
        {
            if (!TryCell(r.GridPos, out var cell)) continue;
            var barricade = Create(template, cell).GetComponent<Barricade>();
            if (barricade == null) continue;
            // Direction travels as X and length as Y.
            barricade.Init(new Vector2Int(r.direction, r.length));
            barricades.Add(barricade);
        }
    }

    /// <summary>
    /// Pairs the bricks that share a connection id above 0 under one pair object. A brick whose id no free
    /// second brick shares stays single (logged).
    /// </summary>
    private void ConnectBricks()
    {
        var linked = new List<Brick>();
        foreach (var b in bricks)
            if (b.Exists() && b.connectedBrickID > 0) linked.Add(b);
        if (linked.Count == 0) return;
        Template? template = null;
        foreach (var brick in linked)
        {
            // Already taken as the partner of an earlier brick. Of three bricks with the same id,
            // the first two pair up and the third is logged as single.
            if (brick.brickParent != null) continue;
            Brick? partner = null;
            foreach (var other in linked)
                if (other != brick && other.connectedBrickID == brick.connectedBrickID && other.brickParent == null) { partner = other; break; }
            if (partner == null)
            {
                Log.Warning($"{LogTag} Brick at {brick.GetConfig?.GridPos} has connection id {brick.connectedBrickID} but no partner; it stays single.");
                continue;
            }
            // Fetched when the first pair is found and reused afterwards; without it no brick is
            // paired.
            template ??= Need(Config.BrickParentTemplate, "brick pair");
            if (template == null) return;
            var mid = (brick.Transform.Position + partner.Transform.Position) * 0.5f;
            var go = GameObject.Instantiate(template, mid, Quaternion.Identity, Transform);
            var pair = go.GetComponent<BrickParent>() ?? go.AddComponent<BrickParent>();
            pair.SetChildren(brick, partner);
        }
    }

    /// <summary>Centres the cells and elevators along world z; x is already centred.</summary>
    private void SetBoardPosition()
    {
        // Starts from the board's own z, where row 0 stands, so the range is valid even when no
        // renderer adds to it.
        float zMin = Transform.Position.Z, zMax = zMin;
        foreach (var c in cells.Values)
            if (c.Renderer != null) Grow(c.Renderer.Bounds, ref zMin, ref zMax);
        // a tube's door body is switched off and must not pull the board aside
        foreach (var e in elevators)
            if (e.Exists() && e.meshRenderer != null && e.meshRenderer.GameObject.ActiveInHierarchy) Grow(e.meshRenderer.Bounds, ref zMin, ref zMax);
        var p = Transform.LocalPosition;
        // Moves the board back by the middle of the range: bounds from -3 to 5 have their middle
        // at 1, so z drops by 1.
        Transform.LocalPosition = p with { Z = p.Z - (zMin + zMax) * 0.5f };
    }

    private static void Grow(Bounds b, ref float min, ref float max)
    {
        min = MathF.Min(min, b.Min.Z);
        max = MathF.Max(max, b.Max.Z);
    }

    // ---- queries the pieces use ----

    /// <summary>The cell itself and its side neighbours (grid distance at most 1), in the map's order.</summary>
    public List<Cell> GetElevatorNeighbourCells(Cell placedCell)
    {
        var list = new List<Cell>(5);
        var p = placedCell.gridPos;
        foreach (var c in cells.Values)
        {
            int dx = c.gridPos.X - p.X, dy = c.gridPos.Y - p.Y;
            // Squared distance: the cell gives 0, a side neighbour 1 and a diagonal one 2, so at
            // most five cells pass.
            if (dx * dx + dy * dy <= 1) list.Add(c);
        }
        return list;
    }

    /// <summary>Records <paramref name="brick"/> on the cells at <paramref name="cell"/> plus each offset (outside the board: skipped).</summary>
    public void AssignBrickParts(Cell cell, List<Vector2Int> offsets, Brick brick)
    {
        // Overwrites any brick already recorded there, so the last to claim a cell holds it. That
        // is why RemoveBrickParts can check the holder.
        foreach (var o in offsets)
            if (TryCell(new Vector2Int(cell.gridPos.X + o.X, cell.gridPos.Y + o.Y), out var c)) c.AssignedBrick = brick;
    }

    /// <summary>
    /// Clears the brick of the cells at <paramref name="cell"/> plus each offset; given a <paramref name="holder"/>,
    /// only the cells that still hold it (a pair partner may have taken one over already).
    /// </summary>
    public void RemoveBrickParts(Cell cell, List<Vector2Int> offsets, Brick? holder = null)
    {
        foreach (var o in offsets)
            if (TryCell(new Vector2Int(cell.gridPos.X + o.X, cell.gridPos.Y + o.Y), out var c) && (holder == null || c.AssignedBrick == holder))
                c.AssignedBrick = null;
    }

    /// <summary>The board hears of each brick once: the first time its cap closes.</summary>
    public void OnBrickDestroyed(Brick destroyedBrick)
    {
        // Unsubscribes before anything else, so a repeated Destroyed, even one raised while the
        // listeners run, is not passed on. Outside listeners hear of the brick before the other
        // bricks' counters react.
        destroyedBrick.Destroyed -= OnBrickDestroyed;
        BrickDestroyed?.Invoke(destroyedBrick);
        AfterBrickDestroyed(destroyedBrick);
    }
}
