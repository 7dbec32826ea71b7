using Skelvane.Engine;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// One pre-booster effect of the level scene. <see cref="Apply"/> plays it once: with no item it makes its own prop,
/// with an item (sent from the win streak's prize bag) it uses that prop. It picks its target with the pick number it
/// is given, and calls <c>onComplete</c> exactly once when the effect has landed.
/// </summary>
public abstract class PreBoosterBase : Behaviour
{
    public abstract PreBoosterType Type { get; }

    public abstract void Apply(PreBoosterThemeItem? item, int pickIndex, Action onComplete);
}

/// <summary>A pre-booster's prop (the clock, the ray gun, the saucer).</summary>
public abstract class PreBoosterThemeItem : Behaviour
{
    public abstract PreBoosterType Type { get; }

    /// <summary>A prop's puff as it appears: played, and left where it is to finish on its own.</summary>
    public static void Pop(ParticleSystem? puff)
    {
        if (puff == null) return;
        puff.Play();
        puff.Detach();
    }
}
