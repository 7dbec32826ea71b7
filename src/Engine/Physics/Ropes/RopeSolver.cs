using System.Numerics;

namespace Skelvane.Engine;

/// <summary>
/// Steps every rope placed under its transform once per physics step (in its FixedUpdate), with its gravity,
/// damping and constraint iterations. Ropes under no active solver stand still.
/// </summary>
public sealed class RopeSolver : Behaviour
{
    public Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Share of a particle's speed lost per step.</summary>
    public float Damping = 0.04f;

    /// <summary>Passes over the distance constraints per step.</summary>
    public int Iterations = 14;

    /// <summary>World height no particle goes below (a floor the ropes rest on); NaN: none.</summary>
    public float FloorHeight = float.NaN;

    /// <summary>Ropes stepped in the last physics step.</summary>
    public int SteppedRopes { get; private set; }

    protected override void FixedUpdate() => Step(Time.FixedDeltaTime);

    /// <summary>One step of every rope under this solver.</summary>
    public void Step(float dt)
    {
        int stepped = 0;
        var ropes = Rope.All;
        for (int i = 0; i < ropes.Count; i++)
        {
            var rope = ropes[i];
            if (!rope.IsActiveAndEnabled || !IsUnder(rope.Transform)) continue;
            rope.Step(dt, this);
            stepped++;
        }
        SteppedRopes = stepped;
    }

    private bool IsUnder(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p == Transform) return true;
        return false;
    }
}
