using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// Scissors of one colour carried by a settler (on an object of their own in the settler's hand). When the settler
/// is collected they fly to a standing rope of their colour (a middle rope first, then the longest), snip it in the
/// middle and go with it; the rest of its chain of that colour follows.
/// </summary>
public sealed class ScissorsController : Behaviour
{
    public int _scissorsColorId = -1;

    /// <summary>The scissors' model, shown only while the settler carries scissors.</summary>
    public GameObject? scissorsObject;

    public List<MeshRenderer> scissorsRenderers = [];
    public Transform? _leftWing, _rightWing;

    /// <summary>On their way to a rope (or cutting it).</summary>
    public bool isFlying;

    public bool HasScissors => _scissorsColorId >= 0;

    /// <summary>Makes the model the first time the settler carries scissors (the template leaves it out).</summary>
    internal Action<ScissorsController>? makeModel;

    /// <summary>Where the settler's hand holds them at rest.</summary>
    public static readonly Vector3 RestPosition = new(0.185f, -0.335f, -0.13f), RestEuler = new(-41f, 65f, 55f);

    public void Init(int scissorsColorId)
    {
        _scissorsColorId = scissorsColorId;
        if (scissorsColorId >= 0 && scissorsObject == null) makeModel?.Invoke(this);
        if (scissorsColorId != -1)
        {
            var m = BoardServices.GameConfig.ScissorsMaterials.GetWrapped(scissorsColorId);
            if (m != null)
                foreach (var r in scissorsRenderers)
                    if (r != null) r.SetSharedMaterial(0, m);
        }
        scissorsObject?.SetActive(scissorsColorId >= 0);
    }

    /// <summary>Sent when the settler is collected: the rope is chosen now and cut about 1.2 s later; without one the scissors stay.</summary>
    public void SendScissorsToTargetRope()
    {
        if (!HasScissors || isFlying) return;
        var ropes = RopeNScissorsController.Instance;
        var target = ropes?.ChooseTarget(_scissorsColorId);
        if (target?.Rope == null) return;
        isFlying = true;
        ropes!.FlightStarted();
        // the scissors leave their settler at once, so the flight is theirs: it ends with them (cut with the rope)
        Transform.SetParent(null, true);
        if (GameObject.ActiveInHierarchy) StartCoroutine(Flight(target.Rope, ropes));
        else ropes.FlightEnded();
    }

    private IEnumerator Flight(ConnectionRope rope, RopeNScissorsController ropes)
    {
        try
        {
            var t = Transform;
            var scale = t.LocalScale;
            float height = t.Position.Y;
            t.TweenRotate(Vector3.Zero, 0.5f).SetEase(Ease.Linear);
            t.TweenScale(scale * 1.5f, 0.5f).SetEase(Ease.OutBack);
            yield return t.TweenMoveY(height + 2f, 0.5f).SetEase(Ease.InOutBack);
            yield return null;
            if (!rope.IsAlive() || !this.IsAlive()) yield break;
            var cut = rope.CutPosition != null ? rope.CutPosition : rope.Transform;
            t.TweenScale(scale, 0.3f).SetEase(Ease.Linear);
            t.TweenMove(cut.Position + Vector3.UnitY, 0.3f).SetEase(Ease.Linear);
            yield return t.TweenRotate(cut.Rotation, 0.3f).SetEase(Ease.Linear);
            if (!rope.IsAlive() || !this.IsAlive()) yield break;
            t.SetParent(rope.Transform, true);
            Tween blades = default;
            if (_leftWing != null && _rightWing != null)
            {
                var l = _leftWing.LocalEulerAngles;
                var r = _rightWing.LocalEulerAngles;
                blades = Tweens.Sequence()
                    .Append(_leftWing.TweenLocalRotate(new Vector3(l.X, 30f, l.Z), 0.3f).SetEase(Ease.Linear))
                    .Join(_rightWing.TweenLocalRotate(new Vector3(r.X, -30f, r.Z), 0.3f).SetEase(Ease.Linear))
                    .Append(_leftWing.TweenLocalRotate(new Vector3(l.X, 10f, l.Z), 0.1f).SetEase(Ease.Linear))
                    .Join(_rightWing.TweenLocalRotate(new Vector3(r.X, -10f, r.Z), 0.1f).SetEase(Ease.Linear));
            }
            yield return t.TweenMove(cut.Position, 0.3f).SetEase(Ease.Linear);
            if (blades.IsActive) yield return blades;
            if (!rope.IsAlive()) yield break;
            rope.PlayCutEffect();
            Sounds.Play(SoundType.RopeCut);
            rope.CutAndShrink(new List<CellPole>(rope.AttachedCellPoles), cutFromStart: false, cutFromEnd: false);
        }
        finally
        {
            ropes.FlightEnded();
        }
    }

    /// <summary>The raised pose while the propeller points out settlers, or the resting one.</summary>
    public void HighlightTransforms(bool on)
    {
        if (!HasScissors) return;
        var t = Transform;
        t.TweenLocalMove(on ? new Vector3(0f, 0.5f, 0.1f) : RestPosition, 0.2f);
        t.TweenLocalRotate(on ? new Vector3(100f, 160f, 180f) : RestEuler, 0.2f);
    }
}
