using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>
/// One entry of the level chooser: the level's number and a mark of where the level stands in the level flow (at
/// most one of the four shows); a click plays the level.
/// </summary>
public sealed class LevelSelectorItem : Behaviour
{
    public const string LevelLabel = "Level";

    public Label? titleText;

    /// <summary>The level number.</summary>
    public int index;

    /// <summary>In the base order and the loop order.</summary>
    public GameObject? LevelIncluded;

    /// <summary>In the base order only.</summary>
    public GameObject? LevelNotIncludedLoop;

    /// <summary>In the loop order only.</summary>
    public GameObject? LevelIncludedForThisLoop;

    /// <summary>In neither.</summary>
    public GameObject? LevelNotIncluded;

    public void Init(int _index)
    {
        index = _index;
        if (titleText != null) titleText.Text = LevelLabel + "\n" + _index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var flow = Flow;
        bool inBase = flow.BaseLevels.Contains(_index);
        bool inLoop = flow.LoopLevels.Contains(_index);
        LevelIncluded?.SetActive(inBase && inLoop);
        LevelNotIncludedLoop?.SetActive(inBase && !inLoop);
        LevelIncludedForThisLoop?.SetActive(!inBase && inLoop);
        LevelNotIncluded?.SetActive(!inBase && !inLoop);
    }

    /// <summary>The mark shown now, or null.</summary>
    public GameObject? ShownMark =>
        new[] { LevelIncluded, LevelNotIncludedLoop, LevelIncludedForThisLoop, LevelNotIncluded }.FirstOrDefault(m => m != null && m.ActiveSelf);

    /// <summary>
    /// Plays this level at once: leaving the running level costs neither a life nor the win-streak step, the level flow
    /// makes the level the next one, and the scene reloads into it.
    /// </summary>
    public void OnClick()
    {
        var selector = GetComponentInParent<LevelSelector>();
        // one choice per chooser: a second click while the scene reloads does nothing
        if (selector != null && !LevelSelector.IsActive) return;
        var flow = Flow;
        flow.IsListDirty = true;
        CurrentGame.PotentialLifeLost = 0;
        CurrentGame.PotentialConsecutiveWinStepLost = false;
        flow.OpenLevel(index);
        selector?.Chosen();
        DebugOptions.Reload(SceneToLoad.Game);
    }

    private static GameFlowConfig Flow => Level.GameFlowConfig ?? GameBoot.Flow;
}
