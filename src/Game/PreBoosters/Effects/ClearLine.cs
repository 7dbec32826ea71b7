using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

/// <summary>The clear-line prop: a saucer whose collider marks the cells it passes over; off until its flight asks.</summary>
public sealed class Ufo : PreBoosterThemeItem
{
    public ParticleSystem? particle;
    public Transform? mesh;
    public Transform? meshParent;
    public GameObject? yellowShield;
    public GameObject? aura;
    public BoxCollider? _boxCollider;

    public override PreBoosterType Type => PreBoosterType.ClearLine;

    protected override void Start() => DisableCollider();

    public void DisableCollider()
    {
        if (_boxCollider != null) _boxCollider.Enabled = false;
    }

    public void EnableCollider()
    {
        if (_boxCollider != null) _boxCollider.Enabled = true;
    }
}

/// <summary>
/// Clear line: a saucer sweeps the busiest row or column (or the seeded pick once the clear line has been used) and
/// takes up, cell by cell, every settler it can (also a tube's front settler), hits frozen settlers once and carries
/// plug men off, releasing them at the end. Each settler it takes counts as collected and fills a seat of the nearest
/// brick of its colour. The line list is built at the level's first clear line and used up one line per unit.
/// </summary>
public sealed class ClearLine : PreBoosterBase
{
    public static readonly Vector3 UfoSpawn = new(1.5f, 2f, -2f);
    public static readonly Vector3 HoverOffset = new(0f, 2f, 0f);

    /// <summary>The saucer, set in the scene.</summary>
    public Template? _ufoTemplate;

    /// <summary>The level's lines with something to take: filled at the first clear line, one entry taken per unit.</summary>
    public readonly List<ClearLineWeightData> _weightData = [];

    /// <summary>The plug men each saucer in the air carries, released when its flight ends.</summary>
    public readonly Dictionary<Ufo, List<PlugMan>> _collectedPlugMen = [];

    public override PreBoosterType Type => PreBoosterType.ClearLine;

    public override void Apply(PreBoosterThemeItem? item, int pickIndex, Action onComplete) =>
        CollectRandomRow(item as Ufo, pickIndex, onComplete);

    /// <summary>Chooses the line and flies the saucer (the given one, or a new one) over it.</summary>
    public void CollectRandomRow(Ufo? ufo, int pickIndex, Action onComplete)
    {
        var board = BoardServices.Board;
        if (_weightData.Count == 0 && board != null) PopulateWeightData(board);
        ClearLineWeightData? chosen = null;
        if (_weightData.Count > 0)
        {
            if (PreBoosterUserDataManager.IsFTUEDone(PreBoosterType.ClearLine)) chosen = PreBoosterProbability.GetClearLineRandomData(_weightData, pickIndex);
            else
            {
                chosen = _weightData[0];
                foreach (var line in _weightData)
                    if (line.Weight > chosen.Weight) chosen = line;
            }
        }
        if (chosen != null) _weightData.Remove(chosen);
        if (chosen == null || chosen.Cells.Count == 0 || board == null)
        {
            onComplete();
            if (ufo != null) EngineObject.Destroy(ufo.GameObject);
            return;
        }
        StartCoroutine(PlayUfoAnimation(ufo, chosen, board, onComplete));
    }

    /// <summary>Rows first, then columns: each line with a target, weighing its targets over the board's width or height.</summary>
    public void PopulateWeightData(Board board)
    {
        _weightData.Clear();
        int width = 0, height = 0;
        foreach (var p in board.cells.Keys)
        {
            width = Math.Max(width, p.X + 1);
            height = Math.Max(height, p.Y + 1);
        }
        for (int y = 0; y < height; y++)
            AddLine(board, GridAxis.Row, y, width, x => new Vector2Int(x, y));
        for (int x = 0; x < width; x++)
            AddLine(board, GridAxis.Column, x, height, y => new Vector2Int(x, y));
    }

    private void AddLine(Board board, GridAxis axis, int id, int length, Func<int, Vector2Int> at)
    {
        List<Cell>? cells = null;
        for (int i = 0; i < length; i++)
            if (board.cells.TryGetValue(at(i), out var cell) && HoldsTarget(cell)) (cells ??= []).Add(cell);
        if (cells != null) _weightData.Add(new ClearLineWeightData(cells.Count / (float)length, axis, id, cells));
    }

    /// <summary>No crate, and a settler that can be taken, a tube with a settler at its front, or a plug man still free.</summary>
    public static bool HoldsTarget(Cell cell)
    {
        if (cell.hasCrate) return false;
        var settler = cell.settler;
        if (settler.IsAlive() && settler!.isCollectable) return true;
        if (cell.elevator.IsAlive() && cell.elevator!.isTube && cell.elevator.SettlerForPropeller() != null) return true;
        return cell.plugMan.IsAlive() && !cell.plugMan!.isCollected && !cell.plugMan.boosterPulled;
    }

    /// <summary>The flight over <paramref name="line"/>: the saucer comes in, sweeps the line cell by cell, leaves toward the camera.</summary>
    public IEnumerator PlayUfoAnimation(Ufo? given, ClearLineWeightData line, Board board, Action onComplete)
    {
        // what lies on the line is the saucer's from now on: no brick may take it meanwhile
        foreach (var cell in line.Cells)
        {
            var settler = cell.settler;
            if (settler.IsAlive() && !settler!.IsFrozen) settler.isCollectable = false;
            var plugMan = cell.plugMan;
            if (plugMan.IsAlive() && !plugMan!.isCollected && !plugMan.boosterPulled && plugMan.collectCollider != null) plugMan.collectCollider.Enabled = false;
        }

        bool row = line.Axis == GridAxis.Row;
        var cells = row ? line.Cells.OrderBy(c => c.gridPos.X).ToList() : line.Cells.OrderByDescending(c => c.gridPos.Y).ToList();
        var (first, far) = EndsOf(board, line.Axis, line.AxisId);
        var firstEnd = first?.Transform.Position ?? cells[0].Transform.Position;
        var farEnd = far?.Transform.Position ?? cells[^1].Transform.Position;
        var start = firstEnd + HoverOffset + (row ? new Vector3(-1f, 0f, 0f) : new Vector3(0f, 0f, 1f));

        var ufo = given ?? MakeUfo();
        if (ufo == null)
        {
            // no saucer to carry plug men off: the settlers are taken at once, the plug men stay
            Log.Warning($"{PreBoosterConfigManager.Tag} No saucer to fly; the line's settlers are taken at once.");
            foreach (var cell in cells) PullAnimation(cell, null);
            onComplete();
            yield break;
        }
        _collectedPlugMen[ufo] = [];
        var body = ufo.Transform;
        var mesh = ufo.mesh ?? body;
        var holder = ufo.meshParent ?? body;
        bool fromBag = given != null;
        if (fromBag)
        {
            body.TweenMove(body.Position + new Vector3(0f, 1f, -1f), 0.2f).SetEase(Ease.Linear);
            body.TweenScale(1.25f, 0.2f).SetEase(Ease.Linear);
            body.SetParent(Transform, true);
            yield return new WaitForSeconds(0.2f);
        }
        else
        {
            Haptics.Light();
            mesh.LocalScale = new Vector3(0.25f);
            PreBoosterThemeItem.Pop(ufo.particle);
            holder.TweenLocalRotate(new Vector3(0f, 720f, 0f), 0.5f, RotateMode.Exact).SetRelative().SetEase(Ease.Linear);
            mesh.TweenScale(1.5f, 0.5f).SetEase(Ease.Linear);
            body.TweenMove(new Vector3(GameRandom.Range(-1.25f, 1.25f), 2f, GameRandom.Range(-1.25f, 1.25f)), 0.5f).SetRelative().SetEase(Ease.Linear);
            yield return new WaitForSeconds(0.5f);
        }
        if (!ufo.IsAlive()) yield break;

        Tweens.Kill(body);
        Tweens.Kill(mesh);
        Tweens.Kill(holder);
        var flight = Tweens.Sequence()
            .AppendCallback(() => Sounds.Play(SoundType.PreBoosterUFO))
            .Append(body.TweenMove(start, 0.75f).SetEase(Ease.InOutCubic));
        if (fromBag)
        {
            flight.Join(body.TweenScale(1f, 0.75f).SetEase(Ease.Linear));
            flight.Join(holder.TweenLocalRotate(Vector3.Zero, 0.5f));
        }
        flight.Insert(0.2f, mesh.TweenScale(1f, 0.75f).SetEase(Ease.OutBack));
        flight.Insert(0.3f, holder.TweenLocalRotate(new Vector3(0f, 360f, 0f), 0.6f, RotateMode.Exact).SetRelative().SetEase(Ease.OutSine));
        flight.AppendCallback(() => ShowBeam(ufo, true));
        var from = start;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            var to = cell.Transform.Position + HoverOffset;
            flight.Append(body.TweenMove(to, Vector3.Distance(from, to) / 10f).SetEase(i == 0 ? Ease.InSine : Ease.Linear))
                .AppendCallback(() => PullAnimation(cell, ufo));
            from = to;
        }
        var end = farEnd + HoverOffset;
        float last = Vector3.Distance(from, end) / 10f;
        flight.Append(body.TweenMove(end, last).SetEase(Ease.Linear))
            .Join(holder.TweenLocalRotate(row ? new Vector3(0f, 0f, 30f) : new Vector3(30f, 0f, 0f), last))
            .AppendCallback(() => ShowBeam(ufo, false));
        var camera = Camera.Main;
        var away = camera != null ? camera.Transform.Position + camera.Transform.Right * 2.5f : end + new Vector3(6f, 4f, -6f);
        flight.Append(body.TweenPath([end, (end + away) / 2f - Vector3.UnitY * 1.5f, away], 1f).SetEase(Ease.InSine))
            .AppendCallback(() => SpitPlugMenFromUfo(ufo))
            .AppendInterval(0.25f)
            .SetTarget(ufo)
            .OnComplete(() =>
            {
                EngineObject.Destroy(ufo.GameObject, 0.2f);
                onComplete();
            });
    }

    private Ufo? MakeUfo() =>
        _ufoTemplate != null ? GameObject.Instantiate(_ufoTemplate, UfoSpawn, Quaternion.Identity, Transform).GetComponent<Ufo>() : null;

    /// <summary>The line's two end cells in the flight's direction; a missing end is the line's outermost cell on that side.</summary>
    private static (Cell? first, Cell? far) EndsOf(Board board, GridAxis axis, int id)
    {
        Cell? lowest = null, highest = null;
        foreach (var (p, cell) in board.cells)
        {
            int along = axis == GridAxis.Row ? p.X : p.Y;
            if ((axis == GridAxis.Row ? p.Y : p.X) != id) continue;
            if (lowest == null || along < Along(lowest)) lowest = cell;
            if (highest == null || along > Along(highest)) highest = cell;
        }
        int Along(Cell c) => axis == GridAxis.Row ? c.gridPos.X : c.gridPos.Y;
        // a row flies from x 0 up, a column from the top down
        return axis == GridAxis.Row ? (lowest, highest) : (highest, lowest);
    }

    private static void ShowBeam(Ufo ufo, bool on)
    {
        if (!ufo.IsAlive()) return;
        if (on) ufo.EnableCollider();
        ufo.yellowShield?.SetActive(on);
        ufo.aura?.SetActive(on);
    }

    /// <summary>
    /// Takes what one cell holds into the saucer: a frozen settler is hit once and stays; otherwise the settler (or a
    /// tube's front settler) counts as collected and fills a seat of the nearest brick of its colour; without one, a
    /// free plug man is carried along. A settler already taken (by another saucer over a crossing line) is not taken again.
    /// </summary>
    public void PullAnimation(Cell cell, Ufo? parent)
    {
        Haptics.Light();
        var board = cell.owner ?? BoardServices.Board;
        var settler = cell.settler;
        if (settler.IsAlive() && settler!.IsFrozen)
        {
            settler.freeze!.DamageIce();
            return;
        }
        if (!settler.IsAlive() || board == null || !board.settlers.Contains(settler!)) settler = null;
        if (settler == null && cell.elevator.IsAlive() && cell.elevator!.isTube)
        {
            var front = cell.elevator.SettlerForPropeller();
            if (front.IsAlive())
            {
                settler = front;
                cell.elevator.SettlerPulled(front!);
                cell.elevator.ReorderAfterMagnet();
            }
        }
        if (settler == null)
        {
            var plugMan = cell.plugMan;
            if (parent == null || !plugMan.IsAlive() || plugMan!.isCollected || plugMan.boosterPulled) return;
            // carried off: collected once he is in his outlet, or gone off the board
            plugMan.boosterPulled = true;
            if (plugMan.boxCollider != null) plugMan.boxCollider.Enabled = false;
            if (plugMan.collectCollider != null) plugMan.collectCollider.Enabled = false;
            Lift(plugMan.Transform, parent);
            cell.plugMan = null;
            if (_collectedPlugMen.TryGetValue(parent, out var carried)) carried.Add(plugMan);
            return;
        }

        // counted first, as a brick's contact counts it; then the settler goes up into the saucer
        settler.isCollectable = false;
        if (cell.settler == settler) cell.settler = null;
        if (cell.PlacedSettler == settler) cell.PlacedSettler = null;
        settler.placedCell = null;
        board?.OnSettlerCollected(settler);
        settler.SendHeldObjects();
        var taken = settler;
        Lift(taken.Transform, parent, () =>
        {
            board?.settlers.Remove(taken);
            EngineObject.Destroy(taken.GameObject);
        });
        FillNearestBrick(board, cell, taken.colorIndex);
    }

    private static void Lift(Transform what, Ufo? parent, Action? lifted = null)
    {
        if (parent != null) what.SetParent(parent.Transform, true);
        var up = what.TweenLocalMoveY(parent != null ? 0.75f : what.LocalPosition.Y + 0.75f, 0.05f).SetEase(Ease.Linear);
        if (lifted != null) up.OnComplete(lifted);
        what.TweenScale(0.25f, 0.05f);
    }

    /// <summary>One seat of the settler's colour in the nearest brick that has one empty: the inner part first when it is that colour.</summary>
    private static void FillNearestBrick(Board? board, Cell cell, int color)
    {
        if (board == null) return;
        Brick? nearest = null;
        float best = float.MaxValue;
        var at = cell.Transform.Position;
        foreach (var b in board.bricks)
        {
            if (!b.IsAlive()) continue;
            bool outer = b.colorIndex == color && b.EmptyBrickPlaceCount > 0;
            bool inner = b.HasInnerBrick && b.innerBrickColorIndex == color && b.EmptyInnerBrickPlaceCount > 0;
            if (!outer && !inner) continue;
            float d = Vector3.DistanceSquared(b.Transform.Position, at);
            if (d < best)
            {
                best = d;
                nearest = b;
            }
        }
        if (nearest == null) return;
        if (nearest.innerBrickColorIndex == color && nearest.EmptyInnerBrickPlaceCount > 0) nearest.FillInnerCapacityOne();
        else nearest.FillOneCapacity();
    }

    /// <summary>The plug men the saucer carries drop out one by one, 0.08 s apart: into their brick, or off the board.</summary>
    public void SpitPlugMenFromUfo(Ufo ufo)
    {
        if (!_collectedPlugMen.Remove(ufo, out var carried) || carried.Count == 0 || !ufo.IsAlive()) return;
        var config = BoardServices.GameConfig;
        for (int i = 0; i < carried.Count; i++)
        {
            var plugMan = carried[i];
            if (!plugMan.IsAlive()) continue;
            var t = plugMan.Transform;
            t.SetParent(null, true);
            var spread = GameRandom.InsideUnitCircle * 0.25f;
            t.Position = ufo.Transform.Position + Vector3.UnitY * 0.25f + new Vector3(spread.X, spread.Y, 0f);
            t.LocalScale = Vector3.One;
            Tweens.DelayedCall(i * 0.08f, () =>
            {
                if (!plugMan.IsAlive()) return;
                var brick = plugMan.FindBrick();
                if (brick != null)
                {
                    plugMan.SendToBrick(brick, true);
                    return;
                }
                plugMan.isCollected = true;
                plugMan.Transform.TweenMoveY(-15f, 0.4f).SetEase(config.fallCurve)
                    .OnComplete(() => EngineObject.Destroy(plugMan.GameObject));
                plugMan.Transform.TweenScale(0f, 0.3f).SetDelay(0.2f);
            }).SetTarget(plugMan);
        }
    }
}
