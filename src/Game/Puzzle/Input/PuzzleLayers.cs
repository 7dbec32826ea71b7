using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// Which of the board's collision layers touch, in one place. The engine's matrix serves blocking and
/// triggers alike, so each pair below is chosen for both: a dragged brick must be stopped by what it may not
/// cross, and its trigger must reach the settlers (and plug men) it may take.
/// <para>
/// Who stands on which layer: every brick starts on "HeldColor" and goes to "OtherColors" after its first
/// release; the brick in the hand is on "HeldColor" ("DisabledBrick" while it holds picking disablers), its pair
/// partner on "CombinedColor"; a brick that filled is on "Filled". A settler's contact collider (a trigger
/// box) is on "HeldColor", "CombinedColor" or "OtherColors" by its colour, its body (a solid capsule) and its
/// push trigger on "Settler". Colour paths are solid on "OtherColors", or lowered on "ColorPathHeld" /
/// "ColorPathCombined". Plug men: body "OtherColors" or, when matching the held outlet, "DisabledBrick"; their
/// collect collider "Default" or "HeldColor". Walls, crates and cells have their own layers; the drag plane
/// (the invisible plane the finger ray lands on) has "DragPlane".
/// </para>
/// Layers that this table does not name (the menu crowd's "JumpTrigger", and "Default", the catch-all for
/// objects that chose no layer, such as elevator boxes) keep the engine's default of touching everything.
/// </summary>
public static class PuzzleLayers
{
    public const string Cell = GameLayers.Cell;
    public const string DragPlane = GameLayers.DragPlane;

    /// <summary>The layers this table decides; every pair among them, and with them, not listed in <see cref="Touching"/> stays apart.</summary>
    public static readonly string[] Governed =
    [
        "HeldColor", "CombinedColor", "OtherColors", "DisabledBrick", "Filled", "HideOnFall", "Outline",
        "ColorPathHeld", "ColorPathCombined", "Crate", "Wall", "Settler", "OnTop", "Barrier", "Hole", Cell, DragPlane,
    ];

    /// <summary>The pairs that touch, each with the reason. Any other pair of a governed layer stays apart.</summary>
    public static readonly (string a, string b, string why)[] Touching =
    [
        // the held brick (HeldColor)
        ("HeldColor", "HeldColor", "resting bricks keep their set-up layer until first released and must stop the held one; settlers of the held colour reach its trigger; a matching plug man's collect collider reaches the outlet brick"),
        ("HeldColor", "CombinedColor", "the held brick's trigger meets settlers of the partner's colour (the pair hands them over); resting bricks on their set-up layer stop the partner"),
        ("HeldColor", "OtherColors", "released bricks, other-colour settlers, raised colour paths and plug men stop the held brick (its trigger meets their settlers and refuses them by colour)"),
        ("HeldColor", "DisabledBrick", "a brick with picking disablers still meets resting set-up bricks, and as an outlet brick the collect collider of its plug man (settlers of its colour it meets are refused by the brick itself)"),
        ("HeldColor", "Filled", "a brick that filled in the hand is still stopped by resting set-up bricks; resting full bricks stop the held one"),
        // the pair partner (CombinedColor)
        ("CombinedColor", "CombinedColor", "the partner's trigger reaches settlers of its own colour"),
        ("CombinedColor", "OtherColors", "released bricks, other-colour settlers, raised paths and plug men stop the partner"),
        ("CombinedColor", "DisabledBrick", "a matching plug man's body steps aside for the outlet brick only, not for its partner"),
        ("CombinedColor", "Filled", "resting full bricks stop the partner"),
        // a brick with picking disablers (DisabledBrick) and full bricks (Filled)
        ("OtherColors", "DisabledBrick", "everything of other colours stops a brick with picking disablers too"),
        ("OtherColors", "Filled", "a full brick still in the hand is stopped like any other"),
        ("DisabledBrick", "Filled", "resting full bricks stop a brick with picking disablers"),
        ("Filled", "Filled", "a full brick still in the hand is stopped by resting full bricks"),
        // settlers' bodies and push triggers
        ("Settler", "HeldColor", "every settler's body stops a dragged brick, whatever its colour, and its push trigger feels the brick brush past"),
        ("Settler", "CombinedColor", "the same for the partner"),
        ("Settler", "DisabledBrick", "the same for a brick with picking disablers"),
        ("Settler", "Filled", "the same for a brick that filled in the hand"),
        ("Settler", "OtherColors", "a released brick gliding to its cell brushes settlers aside (its kinematic body reports to push triggers; it is never stopped)"),
        // the board's frame
        ("Wall", "HeldColor", "walls stop the held brick"),
        ("Wall", "CombinedColor", "walls stop the partner"),
        ("Wall", "DisabledBrick", "walls stop a brick with picking disablers"),
        ("Wall", "Filled", "walls stop a full brick in the hand"),
        ("Crate", "HeldColor", "crates stop the held brick"),
        ("Crate", "CombinedColor", "crates stop the partner"),
        ("Crate", "DisabledBrick", "crates stop a brick with picking disablers"),
        ("Crate", "Filled", "crates stop a full brick in the hand"),
        // cells react to bricks over them (their triggers look for the tag "Brick")
        (Cell, "HeldColor", "the tile under the held brick (and under set-up bricks) sinks and takes its colour"),
        (Cell, "CombinedColor", "the same under the partner"),
        (Cell, "OtherColors", "the same under released bricks, gliding or at rest"),
        (Cell, "DisabledBrick", "the same under a brick with picking disablers"),
        (Cell, "Filled", "the same under a full brick until it leaves"),
    ];

    // Apart, and why (every pair of a governed layer not listed above):
    // - OtherColors with OtherColors: released bricks, other-colour settlers and paths are all at rest or gliding on a
    //   tween; nothing among them has to be stopped, and a released brick must not take settlers.
    // - DisabledBrick with DisabledBrick: a matching plug man's body lets the outlet brick through to his plug.
    // - ColorPathHeld, ColorPathCombined with everything: a lowered path lets the held pair (and anything) pass.
    // - Wall, Crate, Cell, Settler with each other and themselves: all static, nothing to report.
    // - Wall, Crate with OtherColors: bricks on that layer never move by velocity (at rest or on their snap tween).
    // - HideOnFall with everything: parts on their way off the board (a collected plug man, a dynamite tree).
    // - Outline, OnTop, Barrier, Hole with everything: render layers for outlines and highlights, no physics.
    // - DragPlane with everything: the plane only catches the finger ray and must block nothing.

    /// <summary>Names "Cell" and "DragPlane" in free slots when the table lacks them, then sets the governed pairs.</summary>
    public static void Apply()
    {
        EnsureName(Cell);
        EnsureName(DragPlane);
        Span<int> governed = stackalloc int[Governed.Length];
        for (int i = 0; i < Governed.Length; i++) governed[i] = Layers.NameToLayer(Governed[i]);
        foreach (int g in governed)
        {
            if (g < 0) continue;
            for (int other = 0; other < Layers.Count; other++)
                if (IsGoverned(other, governed)) Layers.SetCollision(g, other, false);
        }
        foreach (var (a, b, _) in Touching) Layers.SetCollision(a, b, true);
    }

    // a governed layer keeps touching the layers this table leaves alone (Default, JumpTrigger, unnamed)
    private static bool IsGoverned(int layer, ReadOnlySpan<int> governed)
    {
        foreach (int g in governed)
            if (g == layer) return true;
        return false;
    }

    /// <summary>The layer of a name this table uses, naming it first when needed.</summary>
    public static int Layer(string name)
    {
        int l = Layers.NameToLayer(name);
        return l >= 0 ? l : EnsureName(name);
    }

    /// <summary>The mask of the given names (unknown ones are named first).</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names) mask |= Layers.MaskOf(Layer(n));
        return mask;
    }

    private static int EnsureName(string name)
    {
        int l = Layers.NameToLayer(name);
        if (l >= 0) return l;
        for (int i = 1; i < Layers.Count; i++)
            if (Layers.LayerToName(i).Length == 0 && Layers.SetName(i, name)) return i;
        Log.Error($"[Input] No free layer for '{name}'");
        return 0;
    }
}
