using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>One connector between two facing seats of a connected pair.</summary>
public sealed partial class ConnectedMesh : Behaviour
{
    /// <summary>The connector's pieces.</summary>
    public List<SkinnedMeshRenderer> meshes = [];
}
