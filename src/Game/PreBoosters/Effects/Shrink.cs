using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// Shrink: one brick is chosen (the heaviest seat layout, or the seeded pick once the clear line has been used), a
/// ray gun flies over it and fires, and the brick is replaced by a one-seat brick that still needs as many settlers,
/// so the hole it must fill becomes small. The weight list is built at the level's first shrink and used up one
/// brick per unit.
/// </summary>
public sealed class Shrink : PreBoosterBase
{
    /// <summary>Until the clear line is first used, this level's shrink takes the brick of this seat layout and colour.</summary>
    public const int IntroLevel = 19, IntroSeatId = 3, IntroColor = 4;

    public static readonly Vector3 GunSpawn = new(0f, 2f, -2f);

    private const string LogTag = PreBoosterConfigManager.Tag;

    /// <summary>The ray gun, set in the scene.</summary>
    public Template? _rayGunTemplate;

    /// <summary>The level's candidates with their weights: filled at the first shrink, one entry taken per unit.</summary>
    public readonly List<ShrinkWeightData> _shrinkWeightDataList = [];

    public override PreBoosterType Type => PreBoosterType.Shrink;

    public override void Apply(PreBoosterThemeItem? item, int pickIndex, Action onComplete) =>
        ShrinkRandom(item as RayGun, pickIndex, onComplete);

    /// <summary>Chooses the brick and flies the gun (the given one, or a new one) over it.</summary>
    public void ShrinkRandom(RayGun? rayGun, int pickIndex, Action onComplete)
    {
        var board = BoardServices.Board;
        if (_shrinkWeightDataList.Count == 0 && board != null) PopulateWeightData(board.bricks.Where(IsCandidate).ToList());
        var chosen = Choose(pickIndex);
        if (chosen != null) _shrinkWeightDataList.Remove(chosen);
        var brick = chosen?.Brick;
        if (brick == null || !brick.IsAlive() || brick.isDestroyed || board == null)
        {
            onComplete();
            if (rayGun != null) EngineObject.Destroy(rayGun.GameObject);
            return;
        }
        StartCoroutine(Flight(rayGun, brick, board, onComplete));
    }

    /// <summary>
    /// A brick the shrink may take: on the board, open, on a cell without a crate, not locked to an axis, not in a
    /// pair, without barriers, and not marked as never shrinking (its shrink would never finish).
    /// </summary>
    public static bool IsCandidate(Brick brick) =>
        brick.IsAlive() && !brick.isDestroyed && brick.assignedCell != null && !brick.assignedCell.hasCrate
        && brick.axisLockType == AxisLockType.None && !brick.brickParent.Exists() && !brick.HasBarrier()
        && brick._shrinkHandler is not { _dontShrink: true };

    /// <summary>
    /// The weight list from the candidates in board order: by seat layout from the configuration; one-seat bricks
    /// and layouts the configuration does not weigh are left out (the latter told once).
    /// </summary>
    public void PopulateWeightData(IReadOnlyList<Brick> candidates)
    {
        _shrinkWeightDataList.Clear();
        var weights = PreBoosterConfigManager.Shrink?.BrickIdWeightDictionary ?? [];
        SortedSet<int>? missing = null;
        foreach (var brick in candidates)
        {
            int seatId = brick.GetConfig?.SeatID ?? 0;
            if (seatId == 0) continue;
            if (!weights.TryGetValue(seatId, out int weight))
            {
                (missing ??= []).Add(seatId);
                continue;
            }
            _shrinkWeightDataList.Add(new ShrinkWeightData(brick, weight));
        }
        if (missing != null)
            Log.Warning($"{LogTag} The shrink has no weight for seat id {string.Join(", ", missing)}; those bricks are left out.");
    }

    private ShrinkWeightData? Choose(int pickIndex)
    {
        var list = _shrinkWeightDataList;
        if (list.Count == 0) return null;
        if (PreBoosterUserDataManager.IsFTUEDone(PreBoosterType.ClearLine)) return PreBoosterProbability.GetShrinkRandomData(list, pickIndex);
        if (Level.selectedIndex == IntroLevel)
            return list.Find(d => d.Brick.GetConfig?.SeatID == IntroSeatId && d.Brick.colorIndex == IntroColor);
        var best = list[0];
        foreach (var d in list)
            if (d.Weight > best.Weight) best = d;
        return best;
    }

    private IEnumerator Flight(RayGun? given, Brick brick, Board board, Action onComplete)
    {
        bool left = brick.assignedCell!.gridPos.X < board.boardSize.X / 2;
        var offset = new Vector3(left ? 1.5f : -1.5f, 0f, -3f);
        var aim = left ? new Vector3(27f, -30f, -20f) : new Vector3(27f, 30f, 20f);
        var gun = given ?? MakeGun(left);
        if (gun == null)
        {
            // no gun to fly: the brick still shrinks
            Log.Warning($"{LogTag} No ray gun to fly; the brick shrinks at once.");
            ShrinkBrick(brick, null);
            onComplete();
            yield break;
        }
        var body = gun.Transform;
        if (given != null)
        {
            body.TweenMove(body.Position + new Vector3(0f, 1f, -1f), 0.3f).SetEase(Ease.Linear);
            body.TweenScale(1.25f, 0.3f).SetEase(Ease.Linear);
            yield return new WaitForSeconds(0.3f);
        }
        else
        {
            Haptics.Light();
            PreBoosterThemeItem.Pop(gun.particle);
            body.Position = GunSpawn;
            body.LocalScale = new Vector3(0.25f);
            body.TweenRotate(new Vector3(0f, left ? 120f : -120f, 0f), 0.5f, RotateMode.Exact).SetRelative().SetEase(Ease.Linear);
            body.TweenScale(1.5f, 0.5f).SetEase(Ease.Linear);
            body.TweenMove(new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), 0f), 0.5f).SetRelative().SetEase(Ease.Linear);
            yield return new WaitForSeconds(0.5f);
        }

        var center = CenterOf(brick);
        body.TweenScale(1f, 0.75f).SetEase(Ease.Linear);
        body.TweenRotate(aim, 0.75f).SetEase(Ease.Linear);
        body.TweenMove(new Vector3(center.X + offset.X, 2f, center.Z + offset.Z), 0.5f).SetDelay(0.25f).SetEase(Ease.Linear);
        yield return new WaitForSeconds(0.75f);

        var charge = gun.chargeParticle;
        if (charge != null)
        {
            charge.GameObject.SetActive(true);
            charge.Play();
        }
        yield return new WaitForSeconds(0.5f);

        charge?.Stop();
        Haptics.Light();
        gun.Fire(center, () =>
        {
            Haptics.Light();
            // a saucer flying meanwhile may have closed the brick: a brick gone or closing is left as it is
            if (brick.IsAlive() && !brick.isDestroyed && board.bricks.Contains(brick)) ShrinkBrick(brick, null);
            if (gun.IsAlive()) gun.Follow(center);
            onComplete();
        });
    }

    private RayGun? MakeGun(bool left)
    {
        if (_rayGunTemplate == null) return null;
        var rotation = QuaternionExt.Euler(left ? new Vector3(180f, -90f, -90f) : new Vector3(0f, -90f, -90f));
        return GameObject.Instantiate(_rayGunTemplate, GunSpawn, rotation, Transform).GetComponent<RayGun>();
    }

    private static Vector3 CenterOf(Brick brick) => brick.centerPoint != null ? brick.centerPoint.Position : brick.Transform.Position;

    /// <summary>
    /// The brick shrinks away and a one-seat brick takes its cell, with the old record, the same capacity and fill, on
    /// the board's list and heard by the board when it closes; then <paramref name="onComplete"/>.
    /// </summary>
    public void ShrinkBrick(Brick brick, Action? onComplete)
    {
        var cell = brick.assignedCell;
        var board = cell?.owner ?? BoardServices.Board;
        if (cell == null || board == null)
        {
            onComplete?.Invoke();
            return;
        }
        brick.Shrink(() => Replace(brick, cell, board, onComplete));
        // the cell stays the brick's while it folds, so no other brick is let go onto it meanwhile
        if (brick.IsAlive() && !cell.AssignedBrick.Exists()) cell.AssignedBrick = brick;
    }

    private static void Replace(Brick old, Cell cell, Board board, Action? onComplete)
    {
        var template = BoardServices.GameConfig.SeatBricks.GetAt(0);
        var record = old.GetConfig;
        if (cell.AssignedBrick == old) cell.AssignedBrick = null;
        if (template == null || record == null || !old.IsAlive())
        {
            Log.Warning($"{LogTag} The shrunk brick could not be replaced (no one-seat brick template or record).");
            onComplete?.Invoke();
            return;
        }
        var made = GameObject.Instantiate(template, cell.Transform.Position, Quaternion.Identity, cell.Transform).GetComponent<Brick>();
        if (made == null)
        {
            Log.Warning($"{LogTag} The one-seat brick template has no brick.");
            onComplete?.Invoke();
            return;
        }
        made.Init(record);
        made.ChangeBrickCapacity(old.brickCapacity, old.filledBrickCapacity, old.filledInnerBrickCapacity);
        made.PlaceCounter();
        made.Destroyed += board.OnBrickDestroyed;
        cell.AssignBrick(made, true);
        cell.brick = made;
        board.bricks.Add(made);
        board.bricks.Remove(old);
        EngineObject.Destroy(old.GameObject);
        made.InitFeatures();
        onComplete?.Invoke();
    }

    protected override void Update()
    {
        if (!Level.GameConfig.OnDevelopmentMode || !Input.GetKeyDown(KeyCode.Alpha1) || EventSystem.IsTyping) return;
        var board = BoardServices.Board;
        if (board == null) return;
        foreach (var brick in board.bricks)
            if (brick.IsAlive()) brick._shrinkHandler?.ResetShrink();
    }
}
