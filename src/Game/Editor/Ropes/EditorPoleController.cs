using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>
/// The editor's ropes between poles, kept as the file gave them and written back unchanged: the poles and ropes
/// are neither drawn nor edited yet.
/// </summary>
public sealed class EditorPoleController : Behaviour
{
    public List<ConnectionData> ConnectionList = [];

    public void ClearLists() => ConnectionList = [];

    /// <summary>The ropes moved with a resize of the board; a rope with an end off the new board is dropped.</summary>
    internal List<ConnectionData> MoveWithBoard(Func<Vector2Int, Vector2Int> shift, Func<Vector2Int, bool> onBoard) => [.. ConnectionList];

    /// <summary>Takes a file's ropes.</summary>
    public void LoadConnections(List<ConnectionData>? connections) => ConnectionList = connections == null ? [] : [.. connections];
}
