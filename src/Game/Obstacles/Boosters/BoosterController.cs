using System.Collections;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// The level's booster bar under the board: it makes the buttons at level start and shows them in unlock order with
/// the settings button last, greys and re-enables them as a group (time-up and explosions cancel a waiting booster
/// and grey them all; keeping the level going brings them back), runs a booster's first-use tutorial, and flies the
/// icons of boosters bought in the store to their buttons. Everything that pairs a booster with something else (its
/// unlock record, its fly-in template, a caller's index) goes by the booster's kind, never by its place on the bar.
/// </summary>
public sealed class BoosterController : Behaviour, IBoosterBar
{
    public const string LogTag = "[Boosters]";

    /// <summary>The darkening sheet's alpha once faded in.</summary>
    public const float DarkenerAlpha = 0.8f;

    /// <summary>Canvas units (reference pixels) of one unit of the bar's fly-in offsets.</summary>
    public const float CanvasUnitsPerOffset = 100f;

    /// <summary>The tutorial's hint around the booster's title.</summary>
    public const string TutorialLeadIn = "Tap ", TutorialEnding = " to use it!";

    private static readonly SceneStatic<BoosterController?> InstanceSlot = new("BoosterController.Instance");

    /// <summary>The bar of the running level; none in the main menu.</summary>
    public static BoosterController? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>The buttons' templates, in the bar's design order.</summary>
    public List<Template?> boosters = [];

    /// <summary>The buttons made at level start, in unlock order.</summary>
    public List<Booster> boosterInstances = [];

    /// <summary>The booster icons, by index of <see cref="boosters"/>.</summary>
    public List<Sprite?> icons = [];

    /// <summary>The icon of the top bar shown while a booster waits for its choice.</summary>
    public Image? boosterUIicon;

    public Sprite? normalIcon;
    public Sprite? hardIcon;
    public Sprite? veryHardIcon;

    public Image? settingsButton;
    public Image? tutorialTopDarkener;
    public Canvas? canvas;

    /// <summary>The normal top bar.</summary>
    public GameObject? top;

    /// <summary>The top bar shown while a waiting booster waits.</summary>
    public GameObject? topBooster;

    public GameObject? freezeUI;
    public GameObject? freezeBar;
    public GameObject? topQuitButton;
    public GameObject? tutorialTextArea;
    public List<Image> timeFreezeUIImages = [];
    public Image? timeFreezeMask;
    public List<SnowFall> timeFreezeSnowParticles = [];
    public Label? title;
    public Label? explanation;
    public Label? tutorialText;

    /// <summary>Template of the darkening sheet over the board (a mesh renderer).</summary>
    public Template? screenDarkener;

    public BoosterButtonDeactivator? settingsDarkener;

    /// <summary>The settings button may open the settings.</summary>
    public bool settingsButtonEnabled = true;

    /// <summary>The fly-in icon templates in the order time freeze, propeller, magnet (filled by <see cref="Init"/>).</summary>
    public List<Template?> boosterUis = [];

    public float failOfferYOffset = 2f;
    public float failOfferXOffset = 0.5f;
    public float jumpYOffset = 2f;
    public float jumpDuration = 0.8f;
    public float punchScale = 0.5f;

    private static readonly WaitForSeconds StoreFlyInDelay = new(0.2f);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    /// <summary>Pixels of one unit of the fly-in offsets on this screen.</summary>
    public float OffsetUnit => CanvasUnitsPerOffset * (canvas != null ? canvas.ScaleFactor : UIManager.FlyingIconCanvas?.ScaleFactor ?? 1f);

    // ---- set-up ----

    /// <summary>Level start (after the board): the buttons, their difficulty look and their unlock order; the settings button last.</summary>
    public void Init()
    {
        Instance = this;
        var config = Level.GameConfig;
        boosterUis = [config.timeFreezeBoosterBoosterTemplate?.Get(), config.propellerBoosterBoosterTemplate?.Get(), config.magnetBoosterBoosterTemplate?.Get()];
        var background = GetDifficultyIcon();
        foreach (var old in boosterInstances)
            if (old.IsAlive()) Destroy(old.GameObject);
        boosterInstances.Clear();
        for (int i = 0; i < boosters.Count; i++)
        {
            var template = boosters[i];
            if (template == null)
            {
                Log.Error($"{LogTag} The bar's button template {i} is missing; the bar goes on without it.");
                continue;
            }
            var go = template.Instantiate(Transform);
            var booster = go.GetComponent<Booster>();
            if (booster == null)
            {
                Log.Error($"{LogTag} The template \"{template.Name}\" holds no booster; skipped.");
                Destroy(go);
                continue;
            }
            booster.templateIndex = i;
            booster.Init(i < icons.Count ? icons[i] : null, canvas);
            if (booster.activeBG != null && background != null) booster.activeBG.Sprite = background;
            boosterInstances.Add(booster);
        }
        // stable: equal unlock levels keep the design order
        boosterInstances = boosterInstances.OrderBy(b => b.unlockLevel).ToList();
        var flow = Level.GameFlowConfig;
        if (flow != null) flow.boosters = flow.boosters.OrderBy(b => b.levelToUnlock).ToList();
        for (int i = 0; i < boosterInstances.Count; i++) boosterInstances[i].Transform.SetSiblingIndex(i);
        if (settingsButton != null)
        {
            if (background != null) settingsButton.Sprite = background;
            settingsButton.Transform.SetAsLastSibling();
        }
        settingsDarkener?.Init(ButtonType.Settings);
    }

    /// <summary>The buttons' background for the level's difficulty.</summary>
    public Sprite? GetDifficultyIcon()
    {
        var type = Level.GameFlowConfig?.GetHoleLevelType(0) ?? LevelType.Normal;
        return type switch
        {
            LevelType.Hard => hardIcon,
            LevelType.VeryHard => veryHardIcon,
            _ => normalIcon,
        };
    }

    // ---- lookups by kind ----

    /// <summary>The button of that booster, or none.</summary>
    public Booster? BoosterByName(string boosterName)
    {
        foreach (var b in boosterInstances)
            if (b.IsAlive() && b.BoosterName == boosterName) return b;
        return null;
    }

    /// <summary>The button of that kind, or none.</summary>
    public Booster? BoosterOfKind(BoosterKind kind)
    {
        foreach (var b in boosterInstances)
            if (b.IsAlive() && b.Kind == kind) return b;
        return null;
    }

    /// <summary>Index of the first template in <see cref="boosters"/> whose button is of that class, or −1.</summary>
    public int TemplateIndexOf(Type boosterClass)
    {
        int found = -1;
        foreach (var b in boosterInstances)
            if (b.IsAlive() && b.GetType() == boosterClass && b.templateIndex >= 0 && (found < 0 || b.templateIndex < found))
                found = b.templateIndex;
        return found;
    }

    /// <summary>The level flow's unlock record of the booster, found by name; a missing one is said once.</summary>
    public PopupConfig? UnlockRecordOf(Booster booster)
    {
        var flow = Level.GameFlowConfig;
        if (flow == null) return null;
        string name = booster.UnlockRecordName;
        foreach (var r in flow.boosters)
            if (r.name == name) return r;
        Missing($"the level flow has no unlock record \"{name}\" for {booster.BoosterName}");
        return null;
    }

    /// <summary>The fly-in icon template of that kind, or none (said once).</summary>
    public Template? FlyInTemplateOf(BoosterKind kind)
    {
        int i = (int)kind;
        var template = i >= 0 && i < boosterUis.Count ? boosterUis[i] : null;
        if (template == null) Missing($"no fly-in icon template for {kind}");
        return template;
    }

    private void Missing(string what)
    {
        if (_missing.Add(what)) Log.Warning($"{LogTag} {char.ToUpperInvariant(what[0])}{what[1..]}; skipped.");
    }

    // ---- greying ----

    /// <summary>Greys out (or enables again) every other button and the settings button.</summary>
    public void ToggleOtherBoosters(Booster booster, bool disable)
    {
        foreach (var b in boosterInstances)
        {
            if (b == booster || !b.IsAlive()) continue;
            if (disable) b.DisableButton();
            else b.EnableButton();
        }
        if (disable) DisableSettings();
        else EnableSettings();
    }

    public void DisableSettings()
    {
        if (settingsDarkener?.chosenImage != null) settingsDarkener.chosenImage.Enabled = true;
        settingsButtonEnabled = false;
    }

    public void EnableSettings()
    {
        if (settingsDarkener?.chosenImage != null) settingsDarkener.chosenImage.Enabled = false;
        settingsButtonEnabled = true;
    }

    /// <summary>Cancels the waiting boosters (time-up, explosions); a running time freeze goes on.</summary>
    public void CancelBooster()
    {
        var level = Level.Instance;
        if (!level.IsAlive()) return;
        foreach (var b in level!.ActiveBoosters.ToArray())
        {
            if (!b.IsAlive() || b.instantApplied) continue;
            Sounds.Play(SoundType.UI);
            Haptics.Light();
            b.Cancel();
        }
    }

    public void DisableAllBoosters()
    {
        foreach (var b in boosterInstances)
            if (b.IsAlive()) b.DisableButton();
    }

    public void EnableAllBoosters()
    {
        foreach (var b in boosterInstances)
            if (b.IsAlive()) b.EnableButton();
    }

    public void UpdateBoosterVisuals()
    {
        foreach (var b in boosterInstances)
            if (b.IsAlive()) b.UpdateVisuals(null, false);
    }

    /// <summary>The in-level settings button: opens the settings while the bar allows it.</summary>
    public void OnSettingsClicked()
    {
        if (!settingsButtonEnabled) return;
        InLevelSettings.Show();
    }

    // ---- the first-use tutorial ----

    /// <summary>Runs the first-use tutorial of a booster (from its unlock popup).</summary>
    public void StartTutorial(Booster booster)
    {
        if (booster.IsAlive()) StartCoroutine(BoosterTutorial(booster));
    }

    private IEnumerator BoosterTutorial(Booster booster)
    {
        var input = Level.Instance.IsAlive() ? Level.Instance!.InputManager : null;
        input?.DeactivateTouching(this);
        booster.onTutorial = true;
        topQuitButton?.SetActive(false);
        booster.TutorialVisuals(true);
        if (tutorialText != null) tutorialText.Text = TutorialLeadIn + booster.UITitle + TutorialEnding;
        ToggleOtherBoosters(booster, true);
        // only the booster is enabled: wait for the player's tap on it
        while (Level.Instance.IsAlive() && Level.Instance!.ActiveBoosters.Count == 0) yield return null;
        input?.ActivateTouching(this);
        if (booster.IsAlive()) booster.TutorialVisuals(false);
        while (booster.IsAlive() && booster.mainCR != null) yield return null;
        topQuitButton?.SetActive(true);
        if (booster.IsAlive()) booster.onTutorial = false;
    }

    // ---- the store fly-in ----

    /// <summary>
    /// Icons of boosters bought in the store fly to their buttons once the result and store screens are gone: for the
    /// booster of kind i (time freeze, propeller, magnet) one icon per use from position i. The counts were granted
    /// with the purchase; the icons only raise the counts shown.
    /// </summary>
    public void BuyBoosterFromIAP(List<Transform>? boosterIconPos, int buyCount) =>
        StartCoroutine(IAPBoosterCR(boosterIconPos?.Count ?? 0, buyCount));

    private IEnumerator IAPBoosterCR(int positions, int buyCount)
    {
        while (ResultPopup.IsActive || IAPPopup.IsActive) yield return null;
        yield return StoreFlyInDelay;
        for (int i = 0; i < positions; i++)
        {
            if (i > (int)BoosterKind.Magnet)
            {
                Missing($"a store fly-in names booster {i}, past the three boosters");
                continue;
            }
            var kind = (BoosterKind)i;
            var booster = BoosterOfKind(kind);
            if (booster == null)
            {
                Missing($"the bar has no {kind} button for a store fly-in");
                continue;
            }
            var template = FlyInTemplateOf(kind);
            if (template == null) continue;
            for (int j = 0; j < buyCount; j++) SpawnStoreIcon(template, booster, j);
        }
    }

    private void SpawnStoreIcon(Template template, Booster booster, int j)
    {
        var parent = UIManager.FlyingIconCanvas?.Transform ?? Transform;
        var go = template.Instantiate(parent);
        var ui = go.GetComponent<BoosterUI>() ?? go.AddComponent<BoosterUI>();
        float unit = OffsetUnit;
        go.Transform.Position = booster.Transform.Position + new Vector3(failOfferXOffset * unit, failOfferYOffset * unit, 0f);
        go.Transform.Rotation = Quaternion.Identity;
        go.Transform.LocalScale = Vector3.Zero;
        go.Transform.TweenScale(1.5f, 0.3f).SetEase(Ease.OutBack).OnComplete(() => SendIcons(0.2f * j, ui, booster, true));
    }

    /// <summary>
    /// One icon's flight to its button along an arc; on arrival the shown count (or, without
    /// <paramref name="updateVirtually"/>, the stored count) goes up by one and the button punches.
    /// </summary>
    public void SendIcons(float delay, BoosterUI boosterIcon, Booster currentBooster, bool updateVirtually)
    {
        if (!boosterIcon.IsAlive()) return;
        if (!currentBooster.IsAlive())
        {
            Destroy(boosterIcon.GameObject);
            return;
        }
        var t = boosterIcon.Transform;
        var from = t.Position;
        var to = currentBooster.Transform.Position;
        var mid = (from + to) / 2f + Vector3.UnitY * (jumpYOffset * OffsetUnit);
        t.TweenScale(1f, jumpDuration).SetEase(Ease.InBack).SetDelay(delay);
        t.TweenPath([from, mid, to], jumpDuration).SetEase(Ease.InBack).SetDelay(delay).OnComplete(() =>
        {
            if (currentBooster.IsAlive())
            {
                if (updateVirtually) currentBooster.IncreaseVirtualCount();
                else currentBooster.GetBooster(false);
                currentBooster.Punch(punchScale, 0.1f, 10);
                Sparkle(currentBooster.Transform);
                Sounds.Play(SoundType.LifeAdded);
            }
            if (boosterIcon.IsAlive()) Destroy(boosterIcon.GameObject);
        });
    }

    /// <summary>The sparkle of an arriving icon, under the button.</summary>
    internal static void Sparkle(Transform button)
    {
        var template = Level.GameConfig.SparcleParticle?.Get();
        if (template == null) return;
        var go = template.Instantiate(button);
        go.Transform.LocalPosition = Vector3.Zero;
        go.GetComponent<UIParticle>()?.Init(BoosterContent.SparkleColor);
    }

    // ---- the darkening sheet ----

    /// <summary>Puts a darkening sheet across the camera's view, halfway to the board, facing the camera.</summary>
    public static void PlaceDarkener(Transform sheet)
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            sheet.Position = new Vector3(0f, 20f, -5f);
            sheet.Rotation = QuaternionExt.Euler(-15f, 0f, 0f);
            return;
        }
        var c = cam.Transform;
        float distance = MathF.Max(1f, c.Position.Length() * 0.5f);
        sheet.Position = c.Position + c.Forward * distance;
        sheet.Rotation = c.Rotation;
        float height = 2f * distance * MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad / 2f) * 1.5f;
        float aspect = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 0.5625f;
        sheet.LocalScale = new Vector3(height * MathF.Max(aspect, 1f) * 1.5f, height, 1f);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
