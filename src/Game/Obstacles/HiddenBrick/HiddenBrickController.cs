using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// A closed shell with question marks over a brick: it can be dragged but takes no settlers until its count runs
/// out (one step per other brick that closes), then the shell opens.
/// </summary>
public sealed class HiddenBrickController : Behaviour
{
    /// <summary>0 or less: not hidden.</summary>
    public int hiddenCount;

    public TextMesh? counter;
    public Renderer? counterRenderer;
    public GameObject? hiddenMesh;
    public Brick? parentBrick;

    /// <summary>Played once per seat as the shell opens; made on first use when the template gives none.</summary>
    public Template? revealParticle;

    public List<GameObject> questionMarks = [];

    /// <summary>One question mark, placed over each seat.</summary>
    public Template? questionMarkTemplate;

    public Vector3 originalScale = Vector3.One;

    /// <summary>How high over the shell's base the question marks stand.</summary>
    public float questionMarkHeight = 0.57f;

    public void Init(int count, Vector3 scale)
    {
        hiddenCount = count;
        if (count <= 0)
        {
            GameObject.SetActive(false);
            return;
        }
        hiddenMesh?.SetActive(true);
        if (counterRenderer != null) counterRenderer.SortingOrder = 0;
        if (counter != null)
        {
            counter.Enabled = true;
            ShowCount();
            counter.Transform.Rotation = QuaternionExt.Euler(90f, 0f, 0f);
        }
        parentBrick?.PickingDisablers.Add(GameObject);
        originalScale = scale;
        if (counter != null) counter.Transform.LocalScale = scale;
        SetFeatureCompatibilities(false);
        PlaceQuestionMarks();
    }

    /// <summary>How the brick's other looks sit with the shell: arrows over it, the rock look only once revealed.</summary>
    public void SetFeatureCompatibilities(bool revealed)
    {
        var b = parentBrick;
        if (b == null) return;
        if (b.axisLockType != AxisLockType.None) b.SetAxisLockArrows(Color.White, 0.15f);
        if (b.HasInnerBrick) Transform.LocalScale = new Vector3(1f, 1.2f, 1f);
        if (b.isRock)
        {
            if (b.rockMesh != null) b.rockMesh.Enabled = revealed;
            b.rockArrows?.SetActive(revealed && b.axisLockType == AxisLockType.None);
            if (revealed) b.SetAxisLockArrows(b.rockArrowColor, 0.26f);
        }
    }

    /// <summary>One step down (another brick closed, or the magnet); true when the brick is revealed.</summary>
    public bool DecreaseHiddenCount()
    {
        hiddenCount--;
        ShowCount();
        if (counter != null)
        {
            var t = counter.Transform;
            Tweens.Kill(t);
            t.LocalScale = originalScale;
            t.TweenPunchScale(new Vector3(1.5f), 0.2f, 1, 1f);
        }
        if (hiddenCount <= 0) RevealParentBrick();
        return hiddenCount <= 0;
    }

    /// <summary>The shell opens now: the brick takes settlers, shows its counter and, when held, lights its colour at once.</summary>
    public void RevealParentBrick()
    {
        if (counter != null) counter.Enabled = false;
        hiddenMesh?.SetActive(false);
        var brick = parentBrick;
        if (brick == null) return;
        brick.PickingDisablers.Remove(GameObject);
        brick.PlaceCounter();
        if (InputManager.Current?.selectedBrick == brick) brick.SetLayer(true);
        foreach (var seat in brick.fallingPositions) PlayReveal(seat.Transform.Position);
        Sounds.Play(SoundType.HiddenBrickReveal);
        SetFeatureCompatibilities(true);
    }

    private void PlayReveal(Vector3 at)
    {
        if (revealParticle != null)
        {
            var go = GameObject.Instantiate(revealParticle, at, Quaternion.Identity);
            go.GetComponent<ParticleSystem>()?.Play();
            return;
        }
        ParticleSystem? puff = null;
        var ps = ObstacleEffects.Ensure(ref puff, Transform, "Reveal", Vector3.Zero, p => ParticlePresets.Burst(p, Color.Hex("#D9CCFF"), 10));
        ps.Transform.Position = at;
        ps.Detach();
        ObstacleEffects.Play(ps);
    }

    /// <summary>A question mark over each seat (the star holder has one child per seat), on the shell.</summary>
    public void PlaceQuestionMarks()
    {
        var holder = parentBrick?.starParticles;
        if (holder == null || questionMarkTemplate == null) return;
        var parent = hiddenMesh != null ? hiddenMesh.Transform : Transform;
        var t = holder.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var star = t.GetChild(i);
            var p = star.Position;
            var mark = GameObject.Instantiate(questionMarkTemplate, parent);
            mark.Transform.Position = new Vector3(p.X, Transform.Position.Y + questionMarkHeight, p.Z);
            mark.Transform.Rotation = star.Rotation;
            mark.Transform.LocalScale = star.LocalScale;
            questionMarks.Add(mark);
        }
    }

    private void ShowCount()
    {
        if (counter != null) counter.Text = Math.Max(0, hiddenCount).ToString(CultureInfo.InvariantCulture);
    }
}
