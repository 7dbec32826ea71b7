using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

/// <summary>The pre-level popup's look for one level type: its Play button, title and sprites.</summary>
public sealed class PreBoosterPopupUIData
{
    public const string LevelPlaceholder = "{currentLevel}";

    public GameObject? PlayButton;
    public Label? PlayButtonText;
    public Sprite? BackgroundSprite;
    public Sprite? ExitButtonBorderSprite;
    public Sprite? MainContainerBorderSprite;
    public Label? TitleText;
    public string TitleString = "Level " + LevelPlaceholder;
}

/// <summary>
/// The pre-level popup's theme and retry texts: the level type's title, Play button and borders, the lives row (a
/// life at stake, or infinite lives), and for a retry the failed area with "Retry" or "Try Again" on Play.
/// </summary>
public sealed class PreBoosterPopupUIHandler : Behaviour
{
    public const string PlayLabel = "Play";
    public const string RetryLabel = "Retry";
    public const string TryAgainLabel = "Try Again";

    public Dictionary<LevelType, PreBoosterPopupUIData> _preBoosterPopupUIData = [];
    public Image? _exitButtonBorder;
    public Image? _backgroundImage;
    public Image? _mainContainerBorder;
    public GameObject? _failedArea;
    public GameObject? _infiniteLife;
    public GameObject? _minusLife;
    public Image? _failAreaBackground;
    public Dictionary<LevelType, Sprite> _failAreBackgroundDictionarys = [];
    public ConsecutiveWinInfoPopup? _infoPopup;

    /// <summary>The current level's type; a plain level while no flow runs.</summary>
    public static LevelType CurrentLevelType
    {
        get
        {
            var flow = Level.GameFlowConfig;
            if (flow == null) return LevelType.Normal;
            try { return flow.GetLevelType(-1); }
            catch (Exception ex)
            {
                Log.Error($"[PreBooster] The level type could not be read: {ex.Message}");
                return LevelType.Normal;
            }
        }
    }

    /// <summary>The look of the current level type, or null when the popup has none for it.</summary>
    public PreBoosterPopupUIData? GetActiveUIElementData() => _preBoosterPopupUIData.GetValueOrDefault(CurrentLevelType);

    public void InitializeUI(RetryType? retryType)
    {
        var type = CurrentLevelType;
        bool infinite = CurrentGame.InfiniteLives > 0;
        _infiniteLife?.SetActive(infinite);
        _minusLife?.SetActive(!infinite);
        // a type without a sprite of its own takes the plain level's
        if (_failAreaBackground != null && (_failAreBackgroundDictionarys.TryGetValue(type, out var fail) || _failAreBackgroundDictionarys.TryGetValue(LevelType.Normal, out fail)))
            _failAreaBackground.Sprite = fail;

        var data = GetActiveUIElementData();
        if (data == null) return;
        bool retry = retryType is Progression.RetryType.Retry or Progression.RetryType.TryAgain;
        if (data.PlayButtonText != null)
        {
            data.PlayButtonText.Text = retryType switch
            {
                Progression.RetryType.Retry => RetryLabel,
                Progression.RetryType.TryAgain => TryAgainLabel,
                _ => PlayLabel,
            };
        }
        _failedArea?.SetActive(retry);

        foreach (var other in _preBoosterPopupUIData.Values)
        {
            other.TitleText?.GameObject.SetActive(false);
            other.PlayButton?.SetActive(false);
        }
        data.TitleText?.GameObject.SetActive(true);
        data.PlayButton?.SetActive(true);
        if (_exitButtonBorder != null) _exitButtonBorder.Sprite = data.ExitButtonBorderSprite;
        if (_backgroundImage != null) _backgroundImage.Sprite = data.BackgroundSprite;
        if (_mainContainerBorder != null) _mainContainerBorder.Sprite = data.MainContainerBorderSprite;
        if (data.TitleText != null)
            data.TitleText.Text = data.TitleString.Replace(PreBoosterPopupUIData.LevelPlaceholder, Level.selectedIndex.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>The streak panel's information button: the streak's information popup.</summary>
    public void OnInfoButtonPressed() => _infoPopup?.Show();
}
