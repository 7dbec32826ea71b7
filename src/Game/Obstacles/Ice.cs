/*
 * Stores an ice count and, when it is positive, shows the counter and ice mesh to match; Broken is
 * raised separately, through RaiseBroken.
 */
using System.Globalization;
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Obstacles;

/// <summary>Ice on a brick: an iced brick can be neither picked nor filled until its count runs out.</summary>
public sealed class Ice : Behaviour
{
    public event Action? Broken;

    public GameObject? IceMesh;
    public TextMesh? IceCounter;
    public Renderer? counterRenderer;

    /// <summary>0 or less: no ice.</summary>
    public int iceCount;

    public ParticleSystem? iceBreakParticle, iceBreakSmallParticle, iceDecreaseParticle, frostParticle;
    public Tween counterScaleTween;

    public void Init(int count, Vector3 scale, bool isRock)
    {
        if (counterRenderer != null) counterRenderer.SortingOrder = 100;
        iceCount = count;
        // Zero or less is still stored, but the counter and mesh keep whatever state they had.
        if (count <= 0) return;
        if (IceCounter != null)
        {
            IceCounter.Enabled = true;
            IceCounter.Text = count.ToString(CultureInfo.InvariantCulture);
            IceCounter.Transform.Rotation = QuaternionExt.Euler(90f, 0f, 0f);
            IceCounter.Transform.LocalScale = scale;
        }
        IceMesh?.SetActive(true);
        // Overwrites the mesh's scale, so only a rock's ice is 2.1 high.
        if (isRock && IceMesh != null) IceMesh.Transform.LocalScale = new Vector3(1f, 2.1f, 1f);
    }

    /// <summary>
    /// C# lets only the declaring class invoke an event, so other classes in the assembly need this
    /// method.
    /// </summary>
    internal void RaiseBroken() => Broken?.Invoke();
}
