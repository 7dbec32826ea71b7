using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>
/// The popup theme: popups take the colours of the current level's type, the red variant for very hard levels,
/// the purple one for hard levels and the default (blue) one for every other type. Each operation restyles a
/// list of images (or labels); a null list does nothing. The type is the current level's
/// (<c>GetLevelType(-1)</c>; the default variant when no level runs) and the variants come from
/// <see cref="UIManager.UIConfig"/>, so without a manager nothing changes.
/// </summary>
public static class PopupColor
{
    /// <summary>The theme's variant of the popup parts.</summary>
    public enum Part { Main, BorderIn, BorderButton, BorderText, BorderInWithPopupIn }

    public static void GetUIMainSprite(List<Image>? images) => Apply(Part.Main, images);
    public static void GetUIBorderInSprite(List<Image>? images) => Apply(Part.BorderIn, images);
    public static void GetUIBorderButtonSprite(List<Image>? images) => Apply(Part.BorderButton, images);
    public static void GetUIPopupBorderText(List<Image>? images) => Apply(Part.BorderText, images);
    public static void GetUIPopupBorderInWithPopupIn(List<Image>? images) => Apply(Part.BorderInWithPopupIn, images);

    public static void GetUIPopupTextFont(List<Label>? labels)
    {
        if (labels == null || !TryCurrent(out var type, out var config)) return;
        SetFonts(labels, TextStyleFor(config, type));
    }

    /// <summary>The current level's type and the manager's asset; false when no manager hands one out.</summary>
    private static bool TryCurrent(out LevelType type, out UıConfig config)
    {
        type = LevelType.Normal;
        config = UIManager.UIConfig!;
        if (config == null) return false;
        var flow = Level.GameFlowConfig;
        if (flow == null) return true;
        try { type = flow.GetLevelType(-1); }
        catch (Exception ex) { Log.Error($"[PopupColor] The level type could not be read: {ex.Message}"); }
        return true;
    }

    private static void Apply(Part part, List<Image>? images)
    {
        if (images == null || !TryCurrent(out var type, out var config)) return;
        SetSprites(images, SpriteFor(config, part, type));
    }

    /// <summary>The sprite a level type gives a popup part.</summary>
    public static SpriteRef? SpriteFor(UıConfig config, Part part, LevelType type)
    {
        int v = Variant(type);
        return part switch
        {
            Part.Main => Pick(v, config.popUpMain, config.popupMainPurple, config.popUpMainRed),
            Part.BorderIn => Pick(v, config.popUpBorderIn, config.popUpBorderInPurple, config.popUpBorderInRed),
            Part.BorderButton => Pick(v, config.popUpBorderButton, config.popUpBorderButtonPurple, config.popUpBorderButtonRed),
            Part.BorderText => Pick(v, config.popupBorderText, config.popupBorderTextPurple, config.popupBorderTextRed),
            _ => Pick(v, config.popUpBorderInWithPopupIn, config.popUpBorderInWithPopupInPurple, config.popUpBorderInWithPopupInRed),
        };
    }

    public static TextStyle? TextStyleFor(UıConfig config, LevelType type) =>
        Pick(Variant(type), config.popUpTextFontBlue, config.popUpTextFontPurple, config.popUpTextFontRed);

    /// <summary>Restyles every listed part of a popup for a given level type (the developer scenes show all three).</summary>
    public static void ApplyAll(UıConfig config, LevelType type, List<Image>? main, List<Image>? borderIn, List<Image>? borderButton,
        List<Image>? borderText, List<Image>? borderInWithPopupIn, List<Label>? labels)
    {
        if (main != null) SetSprites(main, SpriteFor(config, Part.Main, type));
        if (borderIn != null) SetSprites(borderIn, SpriteFor(config, Part.BorderIn, type));
        if (borderButton != null) SetSprites(borderButton, SpriteFor(config, Part.BorderButton, type));
        if (borderText != null) SetSprites(borderText, SpriteFor(config, Part.BorderText, type));
        if (borderInWithPopupIn != null) SetSprites(borderInWithPopupIn, SpriteFor(config, Part.BorderInWithPopupIn, type));
        if (labels != null) SetFonts(labels, TextStyleFor(config, type));
    }

    /// <summary>Restyles every themed part of a popup for a given level type.</summary>
    public static void ApplyAll(UıConfig config, LevelType type, Popup popup) =>
        ApplyAll(config, type, popup.mainImages, popup.borderInImages, popup.borderButtonImages, popup.borderTextImages, popup.borderInWithPopupInImages, popup.texts);

    // 0 default, 1 purple, 2 red
    private static int Variant(LevelType type) => type switch
    {
        LevelType.VeryHard => 2,
        LevelType.Hard => 1,
        _ => 0,
    };

    private static T? Pick<T>(int variant, T? normal, T? purple, T? red) where T : class => variant switch
    {
        2 => red,
        1 => purple,
        _ => normal,
    };

    private static void SetSprites(List<Image> images, SpriteRef? sprite)
    {
        // an unknown name keeps the sprites as they are (logged once by the reference)
        var s = sprite?.Get();
        if (s == null) return;
        foreach (var image in images)
            if (image != null) image.Sprite = s;
    }

    private static void SetFonts(List<Label> labels, TextStyle? style)
    {
        if (style == null) return;
        foreach (var label in labels)
            if (label != null) style.ApplyTo(label);
    }
}
