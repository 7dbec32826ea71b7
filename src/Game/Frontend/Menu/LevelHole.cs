using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>
/// A hole in the menu's ground showing an upcoming level: its number, its type's word and look (green for a plain
/// level, purple spikes for a hard one, red spikes and flames for a very hard one, blue sparkles for a new booster
/// or feature). Hole 0 is the level the play button starts; its texts sink into it when play is pressed.
/// </summary>
public sealed class LevelHole : Behaviour
{
    public const string HardLabel = "Hard";

    /// <summary>0 for the next level, 1 for the one after, and so on.</summary>
    public int holeIndex;

    public Label? levelNameText, levelCountText;
    public RectTransform? textParent;
    public SpriteRenderer? spriteRenderer;

    /// <summary>0 normal, 1 hard, 2 very hard, 3 booster or feature.</summary>
    public List<Sprite> mainHoleSprites = [];

    /// <summary>0 booster or feature, 1 hard, 2 very hard.</summary>
    public List<GameObject> holeAnimations = [];

    /// <summary>The point the crowd walks into.</summary>
    public Transform? cubeTransform;

    /// <summary>The type shown.</summary>
    public LevelType ShownType { get; private set; }

    public void SetLevelIndex()
    {
        LevelType type;
        try
        {
            var flow = Level.GameFlowConfig ?? throw new InvalidOperationException("no level flow runs");
            type = flow.GetHoleLevelType(holeIndex);
        }
        catch (Exception ex)
        {
            Log.Error($"[LevelHole] The type of hole {holeIndex} could not be read ({ex.Message}); it shows as a normal level.");
            CrashReporter.Log("GetHoleLevelType failed");
            CrashReporter.SetCustomKey("holeIndex", holeIndex.ToString(CultureInfo.InvariantCulture));
            CrashReporter.SetCustomKey("selectedLevelIndex", Level.selectedIndex.ToString(CultureInfo.InvariantCulture));
            type = LevelType.Normal;
        }
        SetHoleTextAndSprite(type);
    }

    public void SetHoleTextAndSprite(LevelType type)
    {
        ShownType = type;
        var (sprite, label, animation) = type switch
        {
            LevelType.Booster => (3, "New Booster", 0),
            LevelType.Feature => (3, "New Feature", 0),
            LevelType.Hard => (1, HardLabel, 1),
            LevelType.VeryHard => (2, "Very Hard", 2),
            _ => (0, "Level", -1),
        };
        if (spriteRenderer != null && sprite < mainHoleSprites.Count) spriteRenderer.Sprite = mainHoleSprites[sprite];
        for (int i = 0; i < holeAnimations.Count; i++) holeAnimations[i]?.SetActive(i == animation);
        if (levelNameText != null)
        {
            levelNameText.Text = label;
            levelNameText.OutlineColor = OutlineOf(type);
        }
        if (levelCountText != null)
        {
            levelCountText.Text = (Level.selectedIndex + holeIndex).ToString(CultureInfo.InvariantCulture);
            levelCountText.OutlineColor = OutlineOf(type);
        }
    }

    private static Color OutlineOf(LevelType type) => type switch
    {
        LevelType.Booster or LevelType.Feature => Color.Hex("#1F4F9A"),
        LevelType.Hard => Color.Hex("#4A2090"),
        LevelType.VeryHard => Color.Hex("#8A1420"),
        _ => Color.Hex("#1F6A2C"),
    };

    /// <summary>The texts sink into the hole and shrink away: the number first, its word 0.2 s later.</summary>
    public void DropText()
    {
        float bottom = textParent?.Rect.YMin - 3f ?? -3f;
        Drop(levelCountText, bottom, 0f);
        Drop(levelNameText, bottom, 0.2f);
    }

    private static void Drop(Label? label, float y, float delay)
    {
        if (label == null) return;
        var rect = label.RectTransform;
        Tweens.To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, v), y, 0.7f)
            .SetDelay(delay).SetEase(Ease.InBack).SetTarget(rect);
        label.Transform.TweenScale(0f, 0.7f).SetDelay(delay).SetEase(Ease.InBack);
    }
}
