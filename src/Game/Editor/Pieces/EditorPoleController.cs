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

    /// <summary>Takes a file's ropes.</summary>
    public void LoadConnections(List<ConnectionData>? connections) => ConnectionList = connections == null ? [] : [.. connections];
}
