using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>What the running level needs of its board. The board component of the game scene implements it.</summary>
public interface ILevelBoard
{
    /// <summary>Builds cells, bricks, settlers and obstacles from the record; throws when it cannot (the level then goes back to the menu).</summary>
    void Init(LevelConfig config);

    /// <summary>The win check; a won level sets <see cref="Level.isLevelWin"/> and opens the result screen.</summary>
    void CheckWin();

    /// <summary>Settlers left, as a percentage of those the level started with.</summary>
    float RemainingSettlerPercentage { get; }

    /// <summary>Every elevator on the board has stopped serving (true when there are none).</summary>
    bool AllElevatorsStoppedGiving { get; }

    void ResetBombs();
    void ResetDynamites();
    void HandleSimultaneousDynamiteExplosions();

    /// <summary>The crowd test level's set-up: big figures and bricks, huge capacities, cells that do not react.</summary>
    void SetUpCrowdLevel();
}

/// <summary>What the running level needs of the input manager: the keyed touch locks and the held brick.</summary>
public interface ILevelInput
{
    /// <summary>Touch input works only while no key is held.</summary>
    bool IsTouchLocked { get; }

    /// <summary>Adds a key; a new key lets go of the held brick at once.</summary>
    void DeactivateTouching(object key);

    void ActivateTouching(object key);
    void ClearTouchLocks();

    /// <summary>Lets go of the held brick now.</summary>
    void RemoveBrickFromHand();

    /// <summary>Bricks picked up in this level.</summary>
    int TotalMoveCount { get; }
}

/// <summary>What the running level needs of the in-level booster bar.</summary>
public interface IBoosterBar
{
    void Init();
    void CancelBooster();
    void DisableAllBoosters();
    void EnableAllBoosters();
}

/// <summary>What the running level needs of the ropes between poles.</summary>
public interface IRopeController
{
    void Init(List<ConnectionData> connections);
}

/// <summary>A level with no board: nothing to build, never won, no elevators.</summary>
public sealed class NoBoard : ILevelBoard
{
    public static readonly NoBoard Instance = new();

    public void Init(LevelConfig config) { }
    public void CheckWin() { }
    public float RemainingSettlerPercentage => 100f;
    public bool AllElevatorsStoppedGiving => true;
    public void ResetBombs() { }
    public void ResetDynamites() { }
    public void HandleSimultaneousDynamiteExplosions() { }
    public void SetUpCrowdLevel() { }
}

public sealed class NoBoosterBar : IBoosterBar
{
    public static readonly NoBoosterBar Instance = new();

    public void Init() { }
    public void CancelBooster() { }
    public void DisableAllBoosters() { }
    public void EnableAllBoosters() { }
}

/// <summary>
/// Touch locks without bricks to drag, for a level view that has no input manager yet: the first press of the
/// pointer while nothing holds touch counts as the level's first move, so the countdown can be started.
/// </summary>
public sealed class PointerOnlyInput : ILevelInput
{
    private readonly HashSet<object> _locks = new(ReferenceEqualityComparer.Instance);

    public bool IsTouchLocked => _locks.Count > 0;
    public int TotalMoveCount { get; private set; }
    public int LockCount => _locks.Count;

    public void DeactivateTouching(object key)
    {
        if (key != null) _locks.Add(key);
    }

    public void ActivateTouching(object key)
    {
        if (key != null) _locks.Remove(key);
    }

    public bool HasLock(object key) => key != null && _locks.Contains(key);

    public void ClearTouchLocks() => _locks.Clear();

    public void RemoveBrickFromHand() { }

    /// <summary>Called by the level once a frame.</summary>
    public void Tick(Level level)
    {
        if (IsTouchLocked || !Level.IsLevelStarted || !Level.LevelActive || !Input.GetMouseButtonDown(0)) return;
        if (EventSystem.IsPointerOverUI) return; // a press on a button is not a move
        TotalMoveCount++;
        level.OnFirstMoveMade();
    }
}
