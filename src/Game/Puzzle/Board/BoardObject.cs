using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>A piece that a crate can cover: bricks, settlers, elevators and plug men.</summary>
public abstract class BoardObject : Behaviour
{
    /// <summary>The renderers that <see cref="ToggleVisuals"/> switched off, to switch on again.</summary>
    public List<Renderer> hidMesh = [];

    private static readonly List<Renderer> Scratch = new(32);

    /// <summary>
    /// Off: every enabled renderer of the object and its active children goes off and is remembered.
    /// On: the remembered ones come back. Renderers that were off already stay off.
    /// </summary>
    public virtual void ToggleVisuals(bool on)
    {
        if (on)
        {
            foreach (var r in hidMesh)
                if (r.Exists()) r.Enabled = true;
            hidMesh.Clear();
            return;
        }
        Scratch.Clear();
        GameObject.GetComponentsInChildren(Scratch);
        foreach (var r in Scratch)
        {
            if (!r.Enabled) continue;
            r.Enabled = false;
            hidMesh.Add(r);
        }
        Scratch.Clear();
    }
}
