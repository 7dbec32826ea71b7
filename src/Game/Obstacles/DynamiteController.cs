/*
 * Init does the work here: it stores and shows the count, then stands the stick at the brick's
 * location point that fits the brick's turn and mirroring. It reads parentBrick, mesh and counter,
 * so assign them first; a null one only skips its own step.
 */
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>A dynamite stick on a brick with a count; at 0 it goes off and the level is lost.</summary>
public sealed class DynamiteController : Behaviour
{
    /// <summary>-1 when the record has none; 0 after it went off or was removed.</summary>
    public int count = -1;

    public TextMesh? counter;
    public Renderer? counterRenderer;
    public SkinnedMeshRenderer? mesh;
    public Brick? parentBrick;
    public ParticleSystem? explosion;
    public ParticleSystem? igniteFire;
    public List<ParticleSystem> fuseSparks = [];
    public bool exploded;
    public Vector3 brickOriginalScale = Vector3.One;
    public Vector3 counterOriginalScale = Vector3.One;
    public Tween counterScaleTween, counterColorTween;
    public int warningCount = 2;

    public void Init(int dynamiteCount, Vector3 scale)
    {
        count = dynamiteCount;
        // Zero or less, such as the default -1, switches the object off before anything is placed.
        if (dynamiteCount <= 0)
        {
            GameObject.SetActive(false);
            return;
        }
        if (mesh != null) mesh.Enabled = true;
        if (counter != null)
        {
            counter.Enabled = true;
            counter.Text = dynamiteCount.ToString(CultureInfo.InvariantCulture);
        }
        var b = parentBrick;
        if (b != null && b.dynamiteLocations.Count >= 4)
        {
            // The remainder keeps its sign in C#, so 4 is added: a rotation of -1 gives 3.
            int index = ((b.GetRotation % 4) + 4) % 4;
            var s = b.Transform.LocalScale;
            // Negative Z scale swaps points 0 and 2, negative X swaps 1 and 3.
            if (s.Z < 0f) index = index == 0 ? 2 : index == 2 ? 0 : index;
            if (s.X < 0f && (index == 1 || index == 3)) index = index == 1 ? 3 : 1;
            Transform.Position = b.dynamiteLocations[index].Position;
            // Keeps the mirroring signs; with fewer than four locations it stays at one.
            brickOriginalScale = s;
        }
        Transform.Rotation = QuaternionExt.Euler(15f, 0f, 0f);
        Transform.LocalScale = scale;
        if (counter != null) counterOriginalScale = counter.Transform.LocalScale;
    }
}
