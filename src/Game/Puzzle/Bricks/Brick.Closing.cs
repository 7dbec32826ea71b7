using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Editor;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Puzzle;

// A full brick closes its cap: a plain brick then shrinks away; a two-colour brick sheds its inner part (or,
// filled from outside first, turns into a brick of its inner colour) and stays on the board.
public sealed partial class Brick
{
    public const float InnerCapSpeedUp = 0.85f;
    public const float InnerSinkDepth = -10f;
    public const float InnerSinkDuration = 0.7f;
    public const float DestroyedScale = 0.01f;

    /// <summary>
    /// The closing routine. <paramref name="currentSettler"/> (may be none) is the settler that completed the
    /// brick; the cap waits for its jump. <paramref name="inner"/>: it is the inner part that is full.
    /// </summary>
    public IEnumerator CloseCap(Settler? currentSettler, bool inner)
    {
        var board = BoardOf();
        if (!HasInnerBrick)
        {
            isDestroyed = true;
            board?.CheckWin();
        }
        else
        {
            var partner = Board.PartnerOf(this);
            int partnerColor = brickParent.Exists() && brickParent!.HasOtherBrick && partner != null ? partner.colorIndex : -1;
            board?.SetLayers(colorIndex, partnerColor, -1, plugOutlet != null ? plugOutlet.color : -1);
        }
        if (currentSettler != null)
            while (currentSettler.isAnimating) yield return null;

        isCapClosed = false;
        if (!HasInnerBrick)
        {
            assignedCell?.ResetBrick();
            InputManager.Current?.RemoveBrickFromHand(this);
            if (dynamite != null && dynamite.count > 0) dynamite.Disable(0f);
        }

        var capMesh = inner ? innerBrickCap : cap;
        if (brickParent.Exists()) brickParent!.RemoveConnectedMeshes(this);
        float duration = Level.RemoteDefaultConfig.brickCapCloseDuration * (inner ? InnerCapSpeedUp : 1f);
        if (capMesh != null)
        {
            var close = Tweens.To(() => capMesh.GetBlendShapeWeight(0), w => capMesh.SetBlendShapeWeight(0, w), 100f, duration)
                .SetEase(Ease.Linear).SetTarget(capMesh);
            yield return close;
        }

        RaiseDestroyed();
        if (HasInnerBrick && inner) ShedInnerPart();
        else if (HasInnerBrick) ConvertInnerToOuter();
        else ShrinkAway();
    }

    /// <summary>The inner part sinks out of the brick; the brick stays as a plain brick of its outer colour.</summary>
    private void ShedInnerPart()
    {
        HandleInnerBrickStars();
        bool innerWasStar = innerBrickColorIndex > 9;
        innerBrickColorIndex = -1;
        if (innerBrickPlane != null) innerBrickPlane.Enabled = false;
        if (innerBrickMesh != null)
        {
            var innerGo = innerBrickMesh.GameObject;
            innerGo.SetRecursiveLayer(GameLayers.NameToLayer(GameLayers.HideOnFall));
            innerGo.Transform.TweenLocalMove(new Vector3(0f, InnerSinkDepth, 0f), InnerSinkDuration).SetEase(Ease.Linear)
                .OnComplete(() =>
                {
                    if (!this.IsAlive()) return;
                    innerGo.SetActive(false);
                    if (colorIndex > 9 && !innerWasStar) StartCoroutine(PopStarsForOuterBrick());
                });
        }
        PlaceCounter();
    }

    /// <summary>The outer part filled before the inner one: the brick reopens as a plain brick of the inner colour.</summary>
    public void ConvertInnerToOuter()
    {
        filledBrickCapacity = filledInnerBrickCapacity;
        if (cap != null)
        {
            var c = cap;
            Tweens.To(() => c.GetBlendShapeWeight(0), w => c.SetBlendShapeWeight(0, w), 0f, 0.5f).SetTarget(c);
        }
        if (innerBrickMesh == null)
        {
            FinishConversion();
            return;
        }
        innerBrickMesh.Transform.TweenScale(1.1f, 0.2f).OnComplete(() =>
        {
            if (this.IsAlive()) FinishConversion();
        });
    }

    private void FinishConversion()
    {
        colorIndex = innerBrickColorIndex;
        innerBrickColorIndex = -1;
        innerBrickMesh?.GameObject.SetActive(false);
        SetMaterial();
        PlaceCounter();
    }

    /// <summary>A plain brick leaves: off its cells and its pair, solid again for a moment, then it shrinks out of sight.</summary>
    private void ShrinkAway()
    {
        StopRigidBody();
        RemoveFromCell();
        if (brickParent.Exists()) brickParent!.Bricks.Remove(this);
        isCapClosed = true;
        foreach (var c in moveColliders)
            if (c.Exists()) c.Enabled = false;
        foreach (var c in colliders)
            if (c.Exists()) c.Enabled = true;
        if (centerPoint == null)
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        centerPoint.TweenScale(DestroyedScale, DebugOptions.Current.BrickDestroySpeed).SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                if (this.IsAlive()) EngineObject.Destroy(GameObject);
            });
    }

    // ---- stars ----

    /// <summary>A star inner part: its stars take the outer colour when the outer is a star too, else they sink with it.</summary>
    public void HandleInnerBrickStars()
    {
        if (innerBrickColorIndex <= 9 || starParticles == null) return;
        if (colorIndex > 9) SetStarColors();
        else if (innerBrickMesh != null) starParticles.Transform.SetParent(innerBrickMesh.Transform, true);
    }

    /// <summary>The outer colour's stars pop in one after another over a quarter second.</summary>
    public IEnumerator PopStarsForOuterBrick()
    {
        if (starParticles == null) yield break;
        var holder = starParticles.Transform;
        int n = holder.ChildCount;
        if (n == 0) yield break;
        var scales = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var star = holder.GetChild(i);
            scales[i] = star.LocalScale;
            star.LocalScale = Vector3.Zero;
        }
        starParticles.SetActive(true);
        SetStarColors();
        var step = new WaitForSeconds(0.25f / n);
        for (int i = 0; i < n && i < holder.ChildCount; i++)
        {
            yield return step;
            holder.GetChild(i).TweenScale(scales[i], 0.1f);
        }
    }

    // ---- other bricks ----

    /// <summary>Another brick closed for the first time: ice, hidden cover and dynamite count one step down.</summary>
    public void OnOtherBrickDestroyed()
    {
        if (isDestroyed) return;
        if (iceController != null && iceController.iceCount > 0 && iceController.DecreaseIceCount()) PlaceCounter();
        if (hidden != null && hidden.hiddenCount > 0 && hidden.DecreaseHiddenCount()) PlaceCounter();
        if (dynamite != null && dynamite.count > 0) dynamite.Tick();
    }
}
