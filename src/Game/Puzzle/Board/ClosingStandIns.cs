using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Obstacles;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// What the closing of bricks and the win check ask of obstacles that other parts of the game build out. Each
/// is an extension method, so an instance method of the same name on the obstacle takes over as soon as it
/// exists; until then these keep the counts honest and leave the effects (particles, sounds, flights) out.
/// </summary>
public static class ClosingStandIns
{
    /// <summary>One ice step down (another brick closed); true when the ice broke.</summary>
    public static bool DecreaseIceCount(this Ice ice)
    {
        if (ice.iceCount <= 0) return false;
        ice.iceCount--;
        if (ice.IceCounter != null) ice.IceCounter.Text = ice.iceCount.ToString(CultureInfo.InvariantCulture);
        if (ice.iceCount > 0) return false;
        ice.IceMesh?.SetActive(false);
        if (ice.IceCounter != null) ice.IceCounter.Enabled = false;
        ice.RaiseBroken();
        return true;
    }

    /// <summary>One hidden step down; true when the brick is revealed (it takes settlers again and shows its counter).</summary>
    public static bool DecreaseHiddenCount(this HiddenBrickController hidden)
    {
        if (hidden.hiddenCount <= 0) return false;
        hidden.hiddenCount--;
        if (hidden.counter != null) hidden.counter.Text = hidden.hiddenCount.ToString(CultureInfo.InvariantCulture);
        if (hidden.hiddenCount > 0) return false;
        if (hidden.counter != null) hidden.counter.Enabled = false;
        hidden.hiddenMesh?.SetActive(false);
        var brick = hidden.parentBrick;
        brick?.PickingDisablers.Remove(hidden.GameObject);
        brick?.PlaceCounter();
        hidden.SetFeatureCompatibilities(true);
        return true;
    }

    /// <summary>One dynamite step down. What happens at 0 comes with the dynamite.</summary>
    public static void Tick(this DynamiteController dynamite)
    {
        if (dynamite.count <= 0 || (dynamite.parentBrick != null && dynamite.parentBrick.isDestroyed)) return;
        dynamite.count--;
        if (dynamite.counter != null) dynamite.counter.Text = dynamite.count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Its brick closed: the dynamite counts as 0, no longer ticks and leaves with the brick.</summary>
    public static void Disable(this DynamiteController dynamite, float delay)
    {
        dynamite.count = 0;
        if (dynamite.counter != null)
        {
            dynamite.counter.Text = "0";
            dynamite.counter.Enabled = false;
        }
        dynamite.GameObject.SetRecursiveLayer(GameLayers.NameToLayer(GameLayers.HideOnFall));
        if (dynamite.mesh != null) dynamite.mesh.Enabled = false;
    }

    /// <summary>Keep playing after a fail: only an exploded dynamite resets, and explosions come with the dynamite.</summary>
    public static void ContinueReset(this DynamiteController dynamite) { }

    /// <summary>The arm loses a segment per collected settler (comes with barricades).</summary>
    public static void Shorten(this Barricade barricade) { }

    /// <summary>A plug man reached the outlet brick's trigger (plugging in comes with outlets).</summary>
    public static void Collide(this PlugOutlet outlet, PlugMan plugMan) { }

    /// <summary>Keep playing after a bomb: its countdown gets more time (comes with bombs).</summary>
    public static void AddMoreTime(this Bomb bomb) { }
}
