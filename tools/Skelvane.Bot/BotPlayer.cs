using System.Numerics;
using System.Text;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;
using GameBoard = Skelvane.Game.Puzzle.Board;

namespace Skelvane.Bot;

/// <summary>How a played level ended, with what the bot saw on the way.</summary>
public sealed class BotResult
{
    public bool Won;
    public string Failure = "";
    public int Moves;
    public int Replans;

    /// <summary>Seconds of game time from the first press to the win.</summary>
    public float PlaySeconds;

    public float Duration;

    /// <summary>The bot used the time freeze.</summary>
    public bool Froze;

    /// <summary>The magnet and propeller uses, in order.</summary>
    public readonly List<BoosterKind> UsedBoosters = [];

    public Plan? FirstPlan;
    public readonly StringBuilder Log = new();

    public override string ToString() =>
        (Won ? $"won in {PlaySeconds:0.0} s of {Duration:0} s with {Moves} moves" : "not won: " + Failure) + (Froze ? ", time frozen once" : "") +
        (Replans > 0 ? $", {Replans} replans" : "") + (Log.Length > 0 ? "\n" + Log : "");
}

/// <summary>
/// A player on a running level: it reads the board, plans with <see cref="PuzzleSolver"/>, and carries each pick
/// out with the pointer — a press on the brick as the camera shows it, a drag cell by cell at a hand's pace
/// (waiting at each turn until the brick has caught up, so it never cuts a corner), and a release over the cell
/// the plan ends on. After every pick it checks the board against the plan and plans again when they differ.
/// Asked to, it plans against the countdown and, when the plan outlasts it, taps the time freeze's button where the
/// window shows it as soon as the button takes a tap.
/// </summary>
public sealed class BotPlayer
{
    private const float Frame = 1f / 60f;

    /// <summary>How fast the hand moves, in cells per second.</summary>
    public float HandSpeed = 9f;

    public int SolveBudget = 300_000;
    public int MaxReplans = 4;

    /// <summary>After this many picks the bot stops playing and waits for the level to end (for showing how it is lost); -1: never.</summary>
    public int IdleAfterMoves = -1;

    /// <summary>Plan against the countdown, and freeze time once when the plan outlasts it and a use is left.</summary>
    public bool UseTimeFreeze;

    /// <summary>Boosters the bot may use once each, in this order, on a board the search cannot win as it stands.</summary>
    public BoosterKind[] Boosters = [];

    /// <summary>Settings for the solver before each plan, with the model it plans on (say, a brick to fill last).</summary>
    public Action<PuzzleSolver, PuzzleModel>? Tune;

    private readonly GameHost _host;
    private readonly Level _level;
    private GameBoard Board => (GameBoard)_level.board;
    private InputManager Hand => (InputManager)_level.InputManager;

    private List<Brick> _bricks = [];
    private List<Settler> _settlers = [];
    private Vector2 _pointer;
    private float _firstPress = -1f;
    private BotResult _result = new();
    private bool _needsFreeze;

    public BotPlayer(GameHost host, Level level)
    {
        _host = host;
        _level = level;
    }

    public BotResult Play()
    {
        _result = new BotResult { Duration = _level.LevelTimer?.duration ?? 0f };
        try
        {
            PlayMoves();
        }
        catch (BotFailure f)
        {
            // a level lost in the middle of a pick stops the hand too: the loss is what happened
            _result.Failure = (Lost() && !f.Message.StartsWith("lost", StringComparison.Ordinal) ? LostText() + " (" + f.Message + ")" : f.Message) + "\n" + Describe();
        }
        if (Input.GetMouseButton(0))
        {
            Input.Virtual.PointerUp(_pointer);
            Step();
        }
        return _result;
    }

    private sealed class BotFailure(string message) : Exception(message);

    private void PlayMoves()
    {
        Plan? plan = null;
        int next = 0;
        List<Brick> bricks = [];
        List<Settler> settlers = [];
        Vector2Int[] anchors = [];
        bool[] closed = [], taken = [], plugged = [];
        int[] queued = [];
        string expected = "";
        while (true)
        {
            WaitForQuietBoard();
            if (Won()) break;
            if (Lost()) throw new BotFailure(LostText());
            if (IdleAfterMoves >= 0 && _result.Moves >= IdleAfterMoves)
            {
                // hands off: the level runs on by itself until it ends
                if (!StepUntil(() => Won() || Lost(), 60 * 600, Frame)) throw new BotFailure("the level did not end while the bot waited");
                continue;
            }
            string? differs = plan == null ? null : Differs(bricks, settlers, anchors, closed, taken) ?? DiffersInObstacles(queued, plugged) ?? DiffersInBlocks(expected);
            if (plan == null || next >= plan.Moves.Count || differs != null)
            {
                if (plan != null)
                {
                    _result.Replans++;
                    _result.Log.AppendLine($"  after {next} of {plan.Moves.Count} moves: {differs ?? "the plan is done but the level is not won"}; planning again");
                    if (_result.Replans > MaxReplans) throw new BotFailure("the board kept differing from the plans");
                }
                var model = PuzzleModel.FromBoard(Board, out bricks, out settlers);
                // a little greed in the search finds plans of (nearly) the fewest picks in a fraction of the time;
                // a board that defeats it is searched again, greedier
                var solver = new PuzzleSolver(model) { Weight = 1.5f, StepSeconds = 1f / HandSpeed };
                if (UseTimeFreeze)
                {
                    solver.TimeLimit = _level.LevelTimer?.timeLeft ?? float.PositiveInfinity;
                    solver.FreezeSeconds = FreezeSecondsAhead();
                }
                Tune?.Invoke(solver, model);
                plan = solver.Solve(SolveBudget);
                if (plan == null)
                {
                    solver.Weight = 3f;
                    plan = solver.Solve(SolveBudget);
                }
                if (plan == null && UseBooster(solver.Weight))
                {
                    next = 0;
                    continue;
                }
                if (plan == null)
                    throw new BotFailure("no plan found for the board as it stands: " + (solver.CountMismatch() ?? solver.Unreachable() ?? "the search ran out"));
                _result.FirstPlan ??= plan;
                _needsFreeze = UseTimeFreeze && !_result.Froze && plan.Seconds > solver.TimeLimit;
                anchors = model.Bricks.Select(b => b.Anchor).ToArray();
                closed = new bool[bricks.Count];
                taken = new bool[settlers.Count];
                queued = model.Elevators.Select(e => e.Queue.Length).ToArray();
                plugged = new bool[model.PlugMen.Count];
                _plugMen = Board.plugMen.Where(p => p.IsAlive() && !p.isCollected && p.parentCell != null).ToList();
                _elevators = Board.elevators.Where(e => e.IsAlive() && e.placedCell != null).ToList();
                next = 0;
            }
            if (_needsFreeze && FreezeReady()) PressFreeze();
            var move = plan.Moves[next++];
            expected = move.Obstacles;
            _bricks = bricks;
            _settlers = settlers;
            Carry(move);
            _result.Moves++;
            var end = move.Legs.Count > 0 && move.Legs[^1].Waypoints.Count > 0 ? move.Legs[^1].Waypoints[^1] : move.Start;
            foreach (int b in move.UnitBricks)
                anchors[b] = new Vector2Int(anchors[b].X + end.X - move.Start.X, anchors[b].Y + end.Y - move.Start.Y);
            foreach (var leg in move.Legs)
            {
                foreach (int b in leg.Closing) closed[b] = true;
                foreach (int st in leg.Collected) taken[st] = true;
                for (int e = 0; e < leg.Served.Length; e++) queued[e] -= leg.Served[e];
                foreach (int p in leg.Plugged) plugged[p] = true;
            }
        }
        _result.Won = true;
        _result.PlaySeconds = _firstPress < 0 ? 0f : Time.GameTime - _firstPress;
    }

    /// <summary>Where the board is not as the plan left it, or null.</summary>
    private string? Differs(List<Brick> bricks, List<Settler> settlers, Vector2Int[] anchors, bool[] closed, bool[] taken)
    {
        for (int i = 0; i < bricks.Count; i++)
        {
            var b = bricks[i];
            bool gone = !b.IsAlive() || b.isDestroyed;
            if (closed[i] != gone) return $"{(gone ? "closed" : "still open")}: {Name(b)}";
            if (!gone && b.assignedCell?.gridPos != anchors[i]) return $"{Name(b)} is on {b.assignedCell?.gridPos}, not {anchors[i]}";
        }
        for (int i = 0; i < settlers.Count; i++)
        {
            var s = settlers[i];
            bool isTaken = !s.IsAlive() || !s.isCollectable;
            if (taken[i] != isTaken) return $"the settler of colour {settlers[i].colorIndex} at {(s.IsAlive() ? s.placedCell?.gridPos : null)} was {(isTaken ? "" : "not ")}taken";
        }
        return null;
    }

    private List<PlugMan> _plugMen = [];
    private List<Elevator> _elevators = [];

    /// <summary>Where the elevators' queues and the plug men are not as the plan left them, or null.</summary>
    private string? DiffersInObstacles(int[] queued, bool[] plugged)
    {
        for (int e = 0; e < queued.Length && e < _elevators.Count; e++)
        {
            int left = _elevators[e]._settlers.Count;
            if (left != queued[e]) return $"the elevator at {_elevators[e].placedCell?.gridPos} has {left} settlers queued, not {queued[e]}";
        }
        for (int p = 0; p < plugged.Length && p < _plugMen.Count; p++)
            if (_plugMen[p].isCollected != plugged[p]) return $"the plug man of colour {_plugMen[p].color} is {(plugged[p] ? "not " : "")}plugged in";
        return null;
    }

    /// <summary>Where the cells crates, ropes and barricades block, or the bricks padlocks and crates hold, are not as the plan said, or null.</summary>
    private string? DiffersInBlocks(string expected)
    {
        var now = PuzzleSolver.ObstaclesOf(PuzzleModel.FromBoard(Board, out _, out _));
        return now == expected ? null : $"the obstacles stand as \"{now}\", the plan said \"{expected}\"";
    }

    // ---- the magnet and the propeller ----

    private readonly HashSet<BoosterKind> _used = [];

    /// <summary>
    /// One use of a booster not used yet after which the search finds a plan: its button, then a tap on the brick or
    /// the settler where the camera shows it, and the wait until it is done. False when none would help.
    /// </summary>
    private bool UseBooster(float weight)
    {
        var kinds = Boosters.Where(k => !_used.Contains(k)).ToArray();
        if (kinds.Length == 0) return false;
        var use = BoosterPlanner.Plan(Board, kinds, model =>
        {
            var solver = new PuzzleSolver(model) { Weight = weight, StepSeconds = 1f / HandSpeed };
            Tune?.Invoke(solver, model);
            return solver.Solve(SolveBudget);
        });
        if (use == null) return false;
        _used.Add(use.Kind);
        var button = BoosterController.Instance!.BoosterOfKind(use.Kind)!;
        var step = _step ??= Step;
        if (!Level.FirstMoveMade) FirstTouch();
        if (!StepUntil(() => button.levelStarted || Level.selectedIndex == button.unlockLevel, 60, Frame))
            throw new BotFailure($"the {use.Kind} button takes no tap");
        BotSession.Press(button.Transform, step);
        if (!button.IsActive) throw new BotFailure($"tapping the {use.Kind} button did not start it");
        BotSession.PressAt(BoosterPlanner.TapPoint(use), step);
        if (!button.boosterUsed) throw new BotFailure($"the tap for {use} was not taken");
        if (!StepUntil(() => !button.IsActive, 60 * 20, Frame)) throw new BotFailure($"{use} did not end");
        _result.UsedBoosters.Add(use.Kind);
        _result.Log.AppendLine($"  {use} after {_result.Moves} moves");
        return true;
    }

    /// <summary>The buttons wait for the level's first pick: a press and release on the first brick that takes one, where it stands.</summary>
    private void FirstTouch()
    {
        var step = _step ??= Step;
        foreach (var b in Board.bricks)
        {
            if (!b.IsAlive() || b.isDestroyed || b.isRock) continue;
            BotSession.PressAt(PressPoint(b), step);
            if (Level.FirstMoveMade) return;
        }
        throw new BotFailure("no brick takes the first pick");
    }

    // ---- the time freeze ----

    private static Booster? FreezeButton => BoosterController.Instance?.BoosterOfKind(BoosterKind.TimeFreeze);

    /// <summary>Seconds a freeze will hold the countdowns from now: the rest of a running one, or a whole one still to use.</summary>
    private float FreezeSecondsAhead()
    {
        if (_level.FreezeTimer is { } running) return MathF.Max(0f, running.timeLeft);
        var b = FreezeButton;
        return !_result.Froze && b != null && b.unlocked && b.HasUse ? Level.RemoteDefaultConfig.timeFreezeDuration : 0f;
    }

    /// <summary>The button takes a tap that freezes time now.</summary>
    private bool FreezeReady()
    {
        var b = FreezeButton;
        return b != null && b.unlocked && !b.disabled && b.HasUse && !b.IsActive && _level.FreezeTimer == null &&
            (b.levelStarted || Level.selectedIndex == b.unlockLevel);
    }

    private void PressFreeze()
    {
        _needsFreeze = false;
        BotSession.Press(FreezeButton!.Transform, _step ??= Step);
        if (_level.FreezeTimer == null) throw new BotFailure("tapping the time freeze froze nothing");
        _result.Froze = true;
        _result.Log.AppendLine($"  time frozen after {_result.Moves} moves, {_level.LevelTimer?.timeLeft:0.0} s left on the countdown");
    }

    private Action? _step;

    private string LostText() => ResultPopup.Current?.reason is Reason r && r != Reason.TimeOut ? $"lost: {r}" : "the countdown ran out";

    /// <summary>The reason the level was lost with, when it was.</summary>
    public Reason? LostBy => Lost() ? ResultPopup.Current?.reason : null;

    // ---- the board's state ----

    private bool Won() => _level.isLevelWin && ResultPopup.IsActive && ResultPopup.Current?.reason == Reason.Win;

    private bool Lost() => ResultPopup.IsActive && ResultPopup.Current?.reason != Reason.Win;

    /// <summary>Until no brick is closing or shrinking, no part is changing colour, every brick stands on its cell and the hand is free.</summary>
    private void WaitForQuietBoard()
    {
        bool ok = StepUntil(() =>
        {
            if (Won() || Lost()) return true;
            foreach (var b in Board.bricks)
            {
                if (!b.Exists()) continue;
                if (b.isDestroyed || (b.HasInnerBrick && b.HasInnerBrickFilled)) return false;
                // a brick folding under the shrink pre-booster is about to be replaced
                if (b._shrinkHandler is { IsShrinking: true }) return false;
                if (b.assignedCell != null && Flat(b.Transform.Position - CellPosition(b.assignedCell.gridPos)).Length() > 0.01f) return false;
            }
            // an elevator still handing settlers over, an outlet waiting for its plug man to land
            foreach (var e in Board.elevators)
                if (e.IsAlive() && !e.stoppedGiving) return false;
            foreach (var b in Board.bricks)
                if (b.Exists() && b.plugOutlet != null && b.plugOutlet.IsPlugging) return false;
            // a plug man a booster carried off, on his way to his outlet
            foreach (var p in Board.plugMen)
                if (p.IsAlive() && p.boosterPulled && !p.isCollected) return false;
            return !ObstaclesMoving() && Hand.selectedBrick == null && !Hand.IsTouchLocked;
        }, 600, Frame);
        if (!ok) throw new BotFailure("the board did not come to rest (a brick closing or gliding, an elevator serving, or the touch locked)");
    }

    /// <summary>
    /// Keys, hammers or scissors in the air, a padlock opening, crates breaking, a barricade folding, ropes pulling in or
    /// their colliders sinking: the board is about to open up.
    /// </summary>
    private bool ObstaclesMoving()
    {
        foreach (var b in Board.bricks)
            if (b.Exists() && b.Lock != null && (b.Lock.keysInFlight > 0 || (b.Lock.isOpening && b.isLocked))) return true;
        foreach (var c in Board.crates)
            if (c.IsAlive() && c.incomingHammers > 0) return true;
        foreach (var cell in Board.cells.Values)
        {
            var crate = cell.Transform.GetComponentInChildren<Crate>();
            if (crate != null && crate.isBreaking && crate.GameObject.ActiveSelf) return true;
            if (cell.PolesController?.colliderObject is { IsLowering: true }) return true;
        }
        foreach (var b in Board.barricades)
            if (b.IsAlive() && b.movingCount > 0) return true;
        return RopeNScissorsController.Instance is { IsBusy: true };
    }

    // ---- one pick ----

    private void Carry(PlanMove move)
    {
        var brick = _bricks[move.HeldBrick];
        var press = ScreenOf(PressPoint(brick));
        Input.Virtual.PointerDown(press);
        _pointer = press;
        Step();
        if (Hand.selectedBrick != brick)
            throw new BotFailure($"pressing {Name(brick)} at {Vector2Round(press)} picked {(Hand.selectedBrick == null ? "nothing" : Name(Hand.selectedBrick))} ({move})");
        if (_firstPress < 0) _firstPress = Time.GameTime;
        if (!PlanePoint(press, out var plane0)) throw new BotFailure("the press does not reach the drag plane");
        var start = brick.Transform.Position;

        var at = move.Start;
        foreach (var leg in move.Legs)
        {
            for (int i = 0; i < leg.Waypoints.Count; i++)
            {
                var cell = leg.Waypoints[i];
                bool last = i == leg.Waypoints.Count - 1;
                bool turn = !last && (leg.Waypoints[i + 1].X - cell.X != cell.X - at.X || leg.Waypoints[i + 1].Y - cell.Y != cell.Y - at.Y);
                var target = CellPosition(cell);
                MoveHandTo(plane0 + (target - start));
                at = cell;
                if (last && leg.LetGo && !leg.Closing.Contains(move.HeldBrick) && leg.Collected.Length == 0)
                {
                    // at an elevator or on a plug man: let go there, and the board does the rest
                    CatchUp(brick, target, cell);
                    Input.Virtual.PointerUp(_pointer);
                    Step();
                    return;
                }
                if (last && leg.Collected.Length > 0)
                {
                    WaitForTaken(leg, brick, target);
                    if (leg.LetGo && !leg.Closing.Contains(move.HeldBrick))
                    {
                        // the board changes as the bricks close: let go and look again
                        CatchUp(brick, target, cell);
                        Input.Virtual.PointerUp(_pointer);
                        Step();
                        return;
                    }
                    if (leg.Closing.Contains(move.HeldBrick))
                    {
                        // the brick fills in the hand and is let go by the game
                        if (!StepUntil(() => Hand.selectedBrick == null, 120, Frame))
                            throw new BotFailure($"{Name(brick)} filled but stayed in the hand");
                        Input.Virtual.PointerUp(_pointer);
                        Step();
                        return;
                    }
                    if (leg.InnerDone.Length > 0 && !StepUntil(() => leg.InnerDone.All(b => _bricks[b].innerBrickColorIndex < 0), 240, Frame))
                        throw new BotFailure("an inner part filled but did not close");
                }
                else if (turn || last) CatchUp(brick, target, cell);
            }
        }
        CatchUp(brick, CellPosition(at), at);
        Input.Virtual.PointerUp(_pointer);
        Step();
        if (!StepUntil(() => brick.assignedCell != null && brick.assignedCell.gridPos == at &&
                Flat(brick.Transform.Position - CellPosition(at)).Length() < 0.01f, 240, Frame))
            throw new BotFailure($"{Name(brick)} did not settle on {at} (it is on {brick.assignedCell?.gridPos})");
    }

    /// <summary>The hand glides to a point of the drag plane, frame by frame.</summary>
    private void MoveHandTo(Vector3 planePoint)
    {
        var to = ScreenOf(planePoint);
        if (!PlanePoint(_pointer, out var from)) from = planePoint;
        float cells = Vector3.Distance(from, planePoint);
        int frames = Math.Max(1, (int)MathF.Ceiling(cells / HandSpeed / Frame));
        var origin = _pointer;
        for (int f = 1; f <= frames; f++)
        {
            _pointer = Vector2.Lerp(origin, to, f / (float)frames);
            Input.Virtual.PointerMove(_pointer);
            Step();
        }
    }

    /// <summary>Until the held brick stands on the cell's spot (or time out: something stopped it).</summary>
    private void CatchUp(Brick brick, Vector3 target, Vector2Int cell)
    {
        bool ok = StepUntil(() => Flat(brick.Transform.Position - target).Length() < 0.02f, 180, Frame);
        if (!ok)
            throw new BotFailure($"{Name(brick)} was stopped on its way to {cell} at {Flat(brick.Transform.Position)} (cell spot {Flat(target)})");
    }

    private void WaitForTaken(PlanLeg leg, Brick brick, Vector3 target)
    {
        var settlers = leg.Collected.Select(i => _settlers[i]).ToList();
        bool ok = StepUntil(() => settlers.All(s => !s.IsAlive() || !s.isCollectable), 180, Frame);
        if (!ok)
        {
            var left = settlers.Where(s => s.IsAlive() && s.isCollectable).Select(s => $"colour {s.colorIndex} at {s.placedCell?.gridPos}");
            throw new BotFailure($"{Name(brick)} reached toward {string.Join(", ", left)} but did not take it (it stands at {Flat(brick.Transform.Position)}, aiming at {Flat(target)})");
        }
    }

    // ---- geometry ----

    private Vector3 CellPosition(Vector2Int cell) =>
        Board.cells[cell].Transform.Position + Vector3.UnitY * BoardServices.GameConfig.BrickCellOffset;

    /// <summary>The top of the brick's own seat: the ray through it meets this brick first.</summary>
    private static Vector3 PressPoint(Brick brick) => brick.Transform.Position + Vector3.UnitY * (BrickMeshes.BodyTop - BrickTemplates.SeatLift - 0.01f);

    private static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private bool PlanePoint(Vector2 screen, out Vector3 point)
    {
        point = default;
        var ray = Camera.Main!.ScreenPointToRay(screen);
        if (!Physics.Raycast(ray, out var hit, 500f, Hand.planeLayer, QueryTriggerInteraction.Collide)) return false;
        point = hit.Point;
        return true;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static string Vector2Round(Vector2 v) => $"({v.X:0},{v.Y:0})";

    /// <summary>Called around every frame the bot steps (the benchmark times them); null: just step.</summary>
    public Action<Action>? FrameWrapper;

    private void Step()
    {
        if (FrameWrapper == null) _host.Step(Frame);
        else FrameWrapper(_stepFrame ??= () => _host.Step(Frame));
    }

    private Action? _stepFrame;

    private bool StepUntil(Func<bool> condition, int maxFrames, float _)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    private string Name(Brick b)
    {
        int i = Board.bricks.IndexOf(b);
        return $"brick {i} (colour {b.colorIndex}{(b.HasInnerBrick ? $", inner {b.innerBrickColorIndex}" : "")}, {b.filledBrickCapacity}/{b.brickCapacity})";
    }

    private string Describe() =>
        "bricks: " + string.Join("; ", Board.bricks.Where(b => b.Exists()).Select(b =>
            $"{Name(b)} at {b.assignedCell?.gridPos}{(b.isDestroyed ? " closing" : "")}")) +
        "\nsettlers left: " + string.Join(", ", Board.settlers.Select(s => $"{s.colorIndex}@{s.placedCell?.gridPos}")) +
        $"\ntime left {_level.LevelTimer?.timeLeft:0.0} s";
}
