namespace Skelvane.Game.Editor;

// Temporary stand-in until the debug options panel is built: the default values only.
public sealed class DebugOptions
{
    public static DebugOptions Current { get; } = new();

    /// <summary>Seconds over which a closing brick shrinks to nothing.</summary>
    public float BrickDestroySpeed { get; set; } = 0.25f;
}
