using System.Collections;
using System.Globalization;
using Skelvane.Engine;

namespace Skelvane.Game.Foundation.Morv;

/// <summary>
/// The consent module: when the app configuration asks for it, shows the pre-permission popup at most twice over the
/// install and never twice on the same day of the month, freezes game time while it is up and stores the answer.
/// It always finishes with the tracking status <see cref="ATTResponseStatus.Incompatible"/>.
/// </summary>
public sealed class ConsentInitializer : BaseInitializer, IConsentManager
{
    public const string ConsentResultKey = "morv-consent-result";
    public const string PrePopupAcceptKey = "morv-prepopup-accepted";
    public const string PrePopupShowCountKey = "morv-prepopup-show-count";
    public const string PrePopupShowDateKey = "morv-prepopup-show-date";
    public const float PrePopupOpenDelay = 1.0f;
    public const int PrePopupMaxCount = 2;
    public const float PopupAnimDuration = 0.25f;

    private static readonly MorvModuleKey[] NoDependencies = [];
    private static readonly WaitForSecondsRealtime OpenDelayWait = new(PrePopupOpenDelay);

#pragma warning disable CS0067 // nothing here asks for tracking, so no response ever comes
    public event Action<ATTResponseStatus>? ATTResponse;
#pragma warning restore CS0067
    public event ManagerInitialization? Initialized;

    private Template? _prePopupTemplate;
    private ATTResponseStatus _attStatus = ATTResponseStatus.NotDetermined;
    private bool _preInit;
    private PrePermissionPopup? _prePermissionPopup;
    private float _savedTimeScale = 1f;

    /// <summary>The popup's template (set by the module's template).</summary>
    public Template? PrePopupTemplate
    {
        get => _prePopupTemplate;
        set => _prePopupTemplate = value;
    }

    /// <summary>The popup while it exists.</summary>
    public PrePermissionPopup? Popup => _prePermissionPopup.OrNull();

    public override MorvModuleKey ModuleKey => MorvModuleKey.ConsentInitializer;
    public override IReadOnlyList<MorvModuleKey> ModuleDependencies => NoDependencies;

    public void Initialize() { }
    public void Dispose() { }
    public bool IsInitalized() => _preInit;
    public ATTResponseStatus ATTStatus() => _attStatus;

    protected override void InitStep()
    {
        var config = MorvCore.Configuration;
        if (!config.UseConsentFlow)
        {
            Log.Info("[CONSENT] Bypass consent flow");
            Finish();
            return;
        }
        if (_prePermissionPopup.Exists()) Destroy(_prePermissionPopup!.GameObject);
        _prePermissionPopup = null;
        int accepted = Prefs.GetInt(PrePopupAcceptKey, 0);
        int count = Prefs.GetInt(PrePopupShowCountKey, 0);
        Log.Info($"[MORV][CONSENT] Checking consent. isPrePopupAccepted: {accepted}");
        if (accepted != 0 || !config.ShowPrePermissionPopup)
        {
            Finish();
            return;
        }
        Log.Info($"[MORV][CONSENT] Checking show count. count: {count}, max: {PrePopupMaxCount}");
        if (count >= PrePopupMaxCount)
        {
            Finish();
            return;
        }
        var saved = Prefs.GetString(PrePopupShowDateKey, "");
        if (saved.Length > 0)
        {
            if (TryReadShowDate(saved, out var shownAt))
            {
                // only the day numbers are compared: the 5th of one month also blocks the 5th of a later one
                if (shownAt.Day == MorvClock.Now.Day)
                {
                    Finish();
                    return;
                }
            }
            else Log.Warning("[MORV][CONSENT] Saved date for the pre permission popup is corrupted.");
        }
        // stored before the popup opens, so closing the app during the delay still counts a showing
        Prefs.SetString(PrePopupShowDateKey, MorvClock.Now.ToString("o", CultureInfo.InvariantCulture));
        Prefs.SetInt(PrePopupShowCountKey, count + 1);
        Prefs.Save();
        _prePermissionPopup = CreatePopup();
        StartCoroutine(OpenAfterDelay());
    }

    /// <summary>The stored show date: the invariant round-trip form, or the culture's text form older builds wrote.</summary>
    internal static bool TryReadShowDate(string text, out DateTime local)
    {
        local = default;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out parsed))
        {
            local = parsed.Kind == DateTimeKind.Utc ? parsed.ToLocalTime() : parsed;
            return true;
        }
        return false;
    }

    private PrePermissionPopup? CreatePopup()
    {
        var template = _prePopupTemplate;
        if (template == null)
        {
            Log.Error("[MORV][CONSENT] The pre-permission popup has no template; the consent flow goes on without it.");
            return null;
        }
        var go = template.Instantiate();
        // the popup outlives scene loads, so its answer always comes back
        GameObject.DontDestroyOnLoad(go);
        var popup = go.GetComponent<PrePermissionPopup>();
        if (popup == null)
        {
            Log.Error("[MORV][CONSENT] The pre-permission popup template holds no PrePermissionPopup.");
            Destroy(go);
        }
        return popup;
    }

    private IEnumerator OpenAfterDelay()
    {
        Log.Info($"[CONSENT] waiting {PrePopupOpenDelay.ToString(CultureInfo.InvariantCulture)} seconds for prepopup.");
        yield return OpenDelayWait;
        // another flow (a scene load) may hold the clock still; opening then would save its stopped clock and
        // put it back on closing, freezing the game for good
        while (Time.TimeScale <= 0f) yield return null;
        Log.Info("[MORV][CONSENT] Opening pre-permission popup.");
        var popup = _prePermissionPopup.OrNull();
        if (popup == null)
        {
            Finish();
            yield break;
        }
        _savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        popup.Open(PopupAnimDuration, OnDeclined, OnAccepted);
    }

    private void OnDeclined()
    {
        Log.Info("[CONSENT] OPT-OUT");
        Prefs.SetInt(PrePopupAcceptKey, 0);
        // the game runs again before the modules waiting for consent start
        Time.TimeScale = _savedTimeScale;
        Finish();
    }

    private void OnAccepted()
    {
        Time.TimeScale = _savedTimeScale;
        Log.Info("[CONSENT] OPT-IN");
        Prefs.SetInt(PrePopupAcceptKey, 1);
        Finish();
    }

    private void Finish()
    {
        if (Finalized) return;
        _attStatus = ATTResponseStatus.Incompatible;
        _preInit = true;
        Callbacks.Each(Initialized, nameof(Initialized), h => h());
        FinalizeInit();
    }
}
