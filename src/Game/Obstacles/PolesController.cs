using Skelvane.Engine;

namespace Skelvane.Game.Obstacles;

/// <summary>The rope poles standing on a cell; the ropes between them are built with the level's rope records.</summary>
public sealed class PolesController : Behaviour
{
}
