using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Foundation.Morv;

/// <summary>Spins the pending screen's indicator on unscaled time, so it turns while the game is frozen.</summary>
public sealed class SimpleRotation : Behaviour
{
    private static readonly Vector3 Backward = new(0f, 0f, -1f);

    /// <summary>Degrees per second.</summary>
    public float RotationSpeed = 360f;

    private Transform? _transform;

    protected override void Start() => _transform = Transform;

    protected override void Update()
    {
        if (_transform == null) return;
        _transform.LocalRotation *= QuaternionExt.AngleAxis(RotationSpeed * Time.UnscaledDeltaTime, Backward);
    }
}

/// <summary>Marks the full-screen blocker shown while a purchase waits.</summary>
public sealed class PendingScreen : Component
{
}
