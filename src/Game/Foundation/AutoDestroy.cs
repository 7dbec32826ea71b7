using Skelvane.Engine;

namespace Skelvane.Game.Foundation;

/// <summary>Destroys its own object <see cref="timeToDestroy"/> seconds (game time) after it starts.</summary>
public sealed class AutoDestroy : Behaviour
{
    public float timeToDestroy = 3f;

    protected override void Start() => Destroy(GameObject, timeToDestroy);
}
