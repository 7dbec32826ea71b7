using Skelvane.Engine;

namespace Skelvane.Game.PreBoosters;

/// <summary>
/// The small bag picture of a streak step: the step's bag sprite and its prize icons where the configuration puts
/// them. With <see cref="startingStepID"/> set it shows that step from the start.
/// </summary>
public sealed class ConsecutiveWinUiElement : Behaviour
{
    public List<Sprite> BagImages = [];
    public Image? BagReference;
    public Template? extraTimeImage;
    public Template? clearLineImage;
    public Template? shrinkImage;
    public Transform? parent;
    public int startingStepID = -1;

    private bool _missingSpriteSaid;

    protected override void Start()
    {
        if (startingStepID != -1) Init(startingStepID);
    }

    /// <summary>Shows the prizes of streak step <paramref name="step"/> (from 1).</summary>
    public void Init(int step)
    {
        if (parent != null)
            foreach (var child in parent.Children.ToList()) Destroy(child.GameObject);
        var steps = ConsecutiveWinConfigManager.Steps;
        if (step < 1 || step > steps.Count)
        {
            Log.Warning($"{PreBoosterConfigManager.Tag} No streak step {step} to show ({steps.Count} configured).");
            return;
        }
        if (BagReference != null && BagImages.Count > 0)
        {
            // more configured steps than bag sprites: the last sprite stands in for the rest
            if (step > BagImages.Count && !_missingSpriteSaid)
            {
                _missingSpriteSaid = true;
                Log.Warning($"{PreBoosterConfigManager.Tag} No bag sprite for streak step {step} ({BagImages.Count} sprites); the last one is shown.");
            }
            BagReference.Sprite = BagImages[Math.Min(step, BagImages.Count) - 1];
        }
        if (parent == null) return;
        foreach (var entry in steps[step - 1].SpriteOrientationData ?? [])
        {
            if (entry == null) continue;
            var template = entry.type switch
            {
                PreBoosterType.Shrink => shrinkImage,
                PreBoosterType.ClearLine => clearLineImage,
                _ => extraTimeImage,
            };
            if (template == null) continue;
            var icon = template.Instantiate(parent);
            ConsecutiveWinUIHandler.Place(icon, entry.SpritePosition.ToVector3());
            icon.Transform.LocalRotation = entry.SpriteRotation.ToQuaternion();
            icon.Transform.LocalScale = entry.Scale.ToVector3();
        }
    }
}
