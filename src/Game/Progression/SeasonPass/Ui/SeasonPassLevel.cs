/*
 * Shows one step of the track and opens it once reached. Init fills in the numbers and both slots,
 * and opens the row at once if the popup has already shown that step; otherwise the popup's replay
 * calls Activate later. Activate moves the fill first and opens the slots in its callback;
 * ResetVisuals closes the row again.
 */
using System.Globalization;
using Skelvane.Engine;

namespace Skelvane.Game.Progression;

/// <summary>One step of the track: its number, its fill towards the step below, and the free and gold slots.</summary>
public sealed class SeasonPassLevel : Behaviour
{
    public const float RowHeight = 300f;
    /// <summary>
    /// The fill is moved rather than resized: at this Y the bar is empty, at 0 it is full.
    /// </summary>
    public const float EmptyFillY = 310f;

    public int Id;
    public int TokenCost;
    public SeasonPassItem? _freeTier;
    public SeasonPassItem? _goldTier;
    public GameObject? _doneIndicator;
    public GameObject? _firstLevelStarIndicator;
    public Label? _inProgressLevelId;
    public Label? _doneLevelId;
    public RectTransform? _progressBar;
    public GameObject? _progressBarContainer;
    /// <summary>
    /// Used as the duration of the fill's move, so a larger value is slower.
    /// </summary>
    public float _progressBarSpeed = 0.2f;

    /// <summary>The row has been activated (its fill drawn and its slots opened).</summary>
    public bool IsActivated { get; private set; }

    public void Init(int levelId, SeasonPassLevelContainer levelData, SeasonPassUserLevelData? userUserLevelData)
    {
        Id = levelId;
        TokenCost = levelData.TokenCost;
        string number = levelId.ToString(CultureInfo.InvariantCulture);
        if (_inProgressLevelId != null) _inProgressLevelId.Text = number;
        if (_doneLevelId != null) _doneLevelId.Text = number;
        if (userUserLevelData != null)
        {
            _freeTier?.Init(levelData.TierOf(SeasonPassTier.Free), levelId, userUserLevelData.TierOf(SeasonPassTier.Free));
            _goldTier?.Init(levelData.TierOf(SeasonPassTier.Gold), levelId, userUserLevelData.TierOf(SeasonPassTier.Gold));
            // With the popup's step at 3 and the player at 5, rows 0 to 3 open here; 4 and 5 wait
            // for the replay.
            if (userUserLevelData.IsLevelAvailable && SpUserDataManager.PopupVirtualLevelId >= levelId) Activate(true, true, null);
        }
        // Step 0 has no step below to fill from, so it shows a star instead of the bar and the
        // done number.
        if (levelId != 0) return;
        _progressBarContainer?.SetActive(false);
        _doneLevelId?.GameObject.SetActive(false);
        _doneIndicator?.SetActive(true);
        _firstLevelStarIndicator?.SetActive(true);
    }

    public void Activate(bool instant, bool dontRemoveLock, Action? onComplete)
    {
        SeasonPassUi.MoveY(_progressBar, 0f, instant ? 0f : _progressBarSpeed, () =>
        {
            IsActivated = true;
            _freeTier?.Activate(dontRemoveLock);
            if (SpUserDataManager.HasGoldPass) _goldTier?.Activate(dontRemoveLock);
            _doneIndicator?.SetActive(true);
            onComplete?.Invoke();
        });
    }

    public void RemoveLock() => _goldTier?.RemoveLock();

    public void ClaimFTUEPrize() => _freeTier?.OnClaimButtonClicked();

    public void ShowFTUEFirstItemInfo() => _freeTier?.OnInfoButtonClicked();

    public void ResetVisuals()
    {
        IsActivated = false;
        _freeTier?.ResetVisuals();
        _goldTier?.ResetVisuals();
        SeasonPassUi.MoveY(_progressBar, EmptyFillY, 0f, null);
        // Step 0 counts as done from the start, so its mark survives a reset.
        _doneIndicator?.SetActive(Id == 0);
    }
}
