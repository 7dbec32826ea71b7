using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Puzzle;

/// <summary>Two bricks that the level connects: they move as one until one of them closes.</summary>
public sealed partial class BrickParent : Behaviour
{
    /// <summary>Seats of the two bricks this close (world units) get a connector between them.</summary>
    public const float ConnectorReach = 1.2f;

    public List<Brick> Bricks = [];

    /// <summary>The pair's body: both bricks move with it.</summary>
    public Rigidbody? rb;

    public List<ConnectedMesh> ConnectedMeshes = [];
    public bool isConnectionRemoved;

    /// <summary>More than one brick left in the pair.</summary>
    public bool HasOtherBrick => Bricks.Count > 1;

    /// <summary>Takes both bricks under the pair and builds the connectors between their facing seats.</summary>
    public void SetChildren(Brick first, Brick second)
    {
        foreach (var b in new[] { first, second })
        {
            Bricks.Add(b);
            // the brick's own body goes, and an axis lock on it with it: the pair moves freely
            if (b.rb != null && b.rb != rb) EngineObject.Destroy(b.rb);
            b.rb = rb;
            b.Transform.SetParent(Transform, true);
            b.brickParent = this;
        }
        var template = BoardServices.GameConfig.ConnectedMeshTemplate.Get();
        if (template == null) return;
        var last = Bricks[^1];
        foreach (var a in first.fallingPositions)
        {
            var pa = a.Transform.Position;
            foreach (var b in last.fallingPositions)
            {
                var pb = b.Transform.Position;
                if (Vector3.Distance(pa, pb) > ConnectorReach) continue;
                var go = GameObject.Instantiate(template, (pa + pb) * 0.5f, Quaternion.Identity, Transform);
                var flat = new Vector3(pb.X, go.Transform.Position.Y, pb.Z);
                if (Vector3.DistanceSquared(flat, go.Transform.Position) > 1e-8f) go.Transform.LookAt(flat);
                var connector = go.GetComponent<ConnectedMesh>();
                if (connector != null) ConnectedMeshes.Add(connector);
            }
        }
    }
}
