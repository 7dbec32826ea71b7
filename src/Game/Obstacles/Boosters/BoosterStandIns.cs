using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// What the magnet and the propeller ask of locks, hammers and scissors, which come with their own obstacles.
/// Extension methods: an instance method of the same name takes over as soon as it exists.
/// </summary>
public static class BoosterStandIns
{
    /// <summary>
    /// A booster opens the lock: its keys would fly in over <paramref name="duration"/>; until they do, the lock
    /// opens when they would have arrived, and <paramref name="handled"/> is called then.
    /// </summary>
    public static Coroutine? UnlockWithBooster(this Lock lk, float duration, Action? handled = null)
    {
        Tweens.DelayedCall(duration, () =>
        {
            if (lk.IsAlive())
            {
                lk.Visuals?.SetActive(false);
                lk.RaiseUnlocked();
            }
            handled?.Invoke();
        }).SetTarget(lk);
        return null;
    }

    /// <summary>The hammer's raised pose while the propeller points out settlers (comes with crates and hammers).</summary>
    public static void HighlightTransforms(this Hammer hammer, bool on) { }

    /// <summary>The scissors' raised pose while the propeller points out settlers (comes with ropes and scissors).</summary>
    public static void HighlightTransforms(this ScissorsController scissors, bool on) { }

    /// <summary>The hammer's visible parts (comes with crates and hammers).</summary>
    public static void AddVisibleParts(this Hammer hammer, List<GameObject> into) { }

    /// <summary>The scissors' visible parts (comes with ropes and scissors).</summary>
    public static void AddVisibleParts(this ScissorsController scissors, List<GameObject> into) { }
}
