using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>A closed shell over a brick: it can be dragged but takes no settlers until its count runs out.</summary>
public sealed class HiddenBrickController : Behaviour
{
    /// <summary>0 or less: not hidden.</summary>
    public int hiddenCount;

    public TextMesh? counter;
    public Renderer? counterRenderer;
    public GameObject? hiddenMesh;
    public Brick? parentBrick;
    public Template? revealParticle;
    public List<GameObject> questionMarks = [];
    public Template? questionMarkTemplate;
    public Vector3 originalScale = Vector3.One;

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
            counter.Text = count.ToString(CultureInfo.InvariantCulture);
            counter.Transform.Rotation = QuaternionExt.Euler(90f, 0f, 0f);
        }
        parentBrick?.PickingDisablers.Add(GameObject);
        originalScale = scale;
        if (counter != null) counter.Transform.LocalScale = scale;
        SetFeatureCompatibilities(false);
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
}
