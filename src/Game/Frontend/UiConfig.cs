using System.Numerics;
using Newtonsoft.Json;
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Frontend;

/// <summary>
/// The front end's configuration asset "UıConfig" (its name is spelled with a dotless i): the navigation bar's
/// tab icons and moves, the swipe thresholds, and the popup theme's sprites and text styles in their three
/// variants (default blue, purple for hard levels, red for very hard ones). Sprites and text styles are named;
/// the names are resolved through <see cref="ThemeSprites"/> when read.
/// </summary>
public sealed class UıConfig
{
    public const string ResourcePath = "UıConfig";

    public List<NavIconValues> NavIconValuesList = [];

    /// <summary>Ease and duration of every navigation move (tab icons, tab selector, page strip, page snap).</summary>
    public Ease SelectorMoveEase = Ease.OutBack;
    public float SelectorMoveDuration = 0.3f;

    /// <summary>Normalized drag distance past which a slower swipe changes the page.</summary>
    public float positionThreshold = 0.1f;

    /// <summary>Horizontal scroll speed (canvas units per second) past which a swipe changes the page whatever its distance.</summary>
    public float velocityThreshold = 100f;

    public SpriteRef popUpMain = "popup/main/blue";
    public SpriteRef popupMainPurple = "popup/main/purple";
    public SpriteRef popUpMainRed = "popup/main/red";
    public SpriteRef popUpBorderIn = "popup/border_in/blue";
    public SpriteRef popUpBorderInPurple = "popup/border_in/purple";
    public SpriteRef popUpBorderInRed = "popup/border_in/red";
    public SpriteRef popUpBorderButton = "popup/border_button/blue";
    public SpriteRef popUpBorderButtonPurple = "popup/border_button/purple";
    public SpriteRef popUpBorderButtonRed = "popup/border_button/red";
    public SpriteRef popupBorderText = "popup/border_text/blue";
    public SpriteRef popupBorderTextPurple = "popup/border_text/purple";
    public SpriteRef popupBorderTextRed = "popup/border_text/red";
    public SpriteRef popUpBorderInWithPopupIn = "popup/border_in_with_popup_in/blue";
    public SpriteRef popUpBorderInWithPopupInPurple = "popup/border_in_with_popup_in/purple";
    public SpriteRef popUpBorderInWithPopupInRed = "popup/border_in_with_popup_in/red";

    public TextStyle popUpTextFontBlue = new() { outline = Color.Hex("#1F3F8C") };
    public TextStyle popUpTextFontPurple = new() { outline = Color.Hex("#4A2090") };
    public TextStyle popUpTextFontRed = new() { outline = Color.Hex("#8A1420") };

    /// <summary>The level-start banners of hard and very hard levels.</summary>
    public SpriteRef hardLevelBanner = "banner/hard";
    public SpriteRef veryHardLevelBanner = "banner/very_hard";

    /// <summary>The tab's values by its name ("Home", "Shop", "Settings"), or null.</summary>
    public NavIconValues? NavIcon(string iconName)
    {
        foreach (var v in NavIconValuesList)
            if (v != null && string.Equals(v.IconName, iconName, StringComparison.Ordinal)) return v;
        return null;
    }

    /// <summary>The built-in values: the three tabs and the generated theme.</summary>
    public static UıConfig CreateDefault() => new()
    {
        NavIconValuesList =
        [
            new NavIconValues { IconName = "Shop", Normal = "nav/shop", Outlined = "nav/shop_outlined", ItemRotation = new Vector3(0, 0, 8) },
            new NavIconValues { IconName = "Home", Normal = "nav/home", Outlined = "nav/home_outlined" },
            new NavIconValues { IconName = "Settings", Normal = "nav/settings", Outlined = "nav/settings_outlined", ItemRotation = new Vector3(0, 0, -30) },
        ],
    };

    /// <summary>Loads the shipped asset; an unreadable or missing one logs an error and gives the built-in values.</summary>
    public static UıConfig Load()
    {
        UıConfig? loaded = null;
        try { loaded = Resources.Load<UıConfig>(ResourcePath); }
        catch (Exception ex) { Log.Error($"[CONFIG] \"{ResourcePath}\" could not be read: {ex.Message}"); }
        if (loaded == null)
        {
            Log.Error($"[CONFIG] \"{ResourcePath}\" could not be loaded; using the built-in values.");
            return CreateDefault();
        }
        loaded.NavIconValuesList ??= [];
        return loaded;
    }
}

/// <summary>One tab of the navigation bar: its icons and how its icon moves when selected.</summary>
public sealed class NavIconValues
{
    /// <summary>"Home", "Shop" or "Settings".</summary>
    public string IconName = "";

    /// <summary>The icon of an unselected tab.</summary>
    public SpriteRef Normal = "";

    /// <summary>The icon of the selected tab.</summary>
    public SpriteRef Outlined = "";

    /// <summary>How far the selected icon rises above its start height (canvas units).</summary>
    public float IconRiseAmount = 46f;

    /// <summary>The local height of an unselected icon.</summary>
    public float IconStartHeight = 18f;

    /// <summary>The uniform scale of the selected icon.</summary>
    public float IconScaleAmount = 1.3f;

    /// <summary>The local rotation of the selected icon, in degrees.</summary>
    public Vector3 ItemRotation;
}

/// <summary>A popup text style: the font with its face and outline colours.</summary>
public sealed class TextStyle
{
    public string font = Font.Default.Name;
    public Color face = Color.White;
    public Color outline = Color.Hex("#1F3F8C");
    public float outlineWidth = 4f;

    private bool _warned;

    /// <summary>Gives the label this style; an unknown font logs once and keeps the game's font.</summary>
    public void ApplyTo(Label label)
    {
        if (!string.Equals(font, Font.Default.Name, StringComparison.Ordinal) && !_warned)
        {
            _warned = true;
            Log.Warning($"[CONFIG] Font '{font}' is not shipped; the game's font stands in.");
        }
        label.Font = Font.Default;
        label.Color = face;
        label.OutlineColor = outline;
        label.OutlineWidth = outlineWidth;
    }
}

/// <summary>A sprite named in a configuration asset ("popup/main/blue"), resolved through <see cref="ThemeSprites"/> when asked.</summary>
[JsonConverter(typeof(NamedRefConverter<SpriteRef>))]
public sealed class SpriteRef(string name) : NamedRef<Sprite>(name, "Sprite"), INamedRef<SpriteRef>
{
    protected override Sprite? Resolve(string name) => ThemeSprites.Get(name);

    public static SpriteRef FromName(string name) => new(name);

    public static implicit operator SpriteRef(string name) => new(name);
}
