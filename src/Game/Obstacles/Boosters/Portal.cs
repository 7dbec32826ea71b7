using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Obstacles;

/// <summary>The coloured ring the propeller shows where a settler goes into a brick that keeps its obstacles.</summary>
public sealed class Portal : Behaviour
{
    /// <summary>One gradient per plain colour.</summary>
    public List<Sprite?> gradients = [];

    public SpriteRenderer? visual;

    /// <summary>Shows the colour's gradient: the portal opens over 0.3 s and closes over 0.3 s a second later.</summary>
    public void Init(int colorIdx)
    {
        if (visual != null && gradients.Count > 0 && colorIdx >= 0 && gradients[colorIdx % 10 % gradients.Count] is { } sprite) visual.Sprite = sprite;
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(1f, 0.3f);
        Transform.TweenScale(0f, 0.3f).SetDelay(1f);
    }
}
