/*
 * Checks how the UI configuration colours popups and tabs, and which view a start chooses. Shipped
 * loads the real asset for the tests that judge its content, while the others use the fixture's
 * configuration or write a broken one. The level type selects a colour family, red, purple or
 * blue, and the tests follow it from the configuration's sprite names to the images and text
 * outlines of an open popup. The last test calls the start view's rule directly, without booting a
 * splash.
 */
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Progression;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Tests.Frontend;

public sealed class ThemeTests : FrontendFixture
{
    /// <summary>The asset as it ships (the fixture reads its resources from a folder of its own).</summary>
    private static UıConfig Shipped()
    {
        // The resource root is shared by the whole process, so it is put back even when the load
        // throws; otherwise later reads would miss the fixture's folder.
        var root = Resources.Root;
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "content", "Resources");
        try { return UıConfig.Load(); }
        finally { Resources.Root = root; }
    }

    /// <summary>
    /// Pairs each level type with each popup part. A type or part added to the enums is covered
    /// without a change here, and a new type is expected to be blue.
    /// </summary>
    public static TheoryData<LevelType, PopupColor.Part, string> Variants()
    {
        var data = new TheoryData<LevelType, PopupColor.Part, string>();
        foreach (var type in Enum.GetValues<LevelType>())
            foreach (var part in Enum.GetValues<PopupColor.Part>())
                data.Add(type, part, type switch { LevelType.VeryHard => "red", LevelType.Hard => "purple", _ => "blue" });
        return data;
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void Very_hard_levels_take_the_red_variant_hard_ones_the_purple_one_the_others_the_default(LevelType type, PopupColor.Part part, string family)
    {
        var config = Shipped();
        var sprite = PopupColor.SpriteFor(config, part, type)!;
        // The slash makes the family the whole last segment of the name, so a name that merely
        // ends in the same letters does not pass.
        Assert.EndsWith("/" + family, sprite.Name);
        Assert.NotNull(sprite.Get());
        var style = PopupColor.TextStyleFor(config, type)!;
        Assert.Same(family switch { "red" => config.popUpTextFontRed, "purple" => config.popUpTextFontPurple, _ => config.popUpTextFontBlue }, style);
    }

    [Theory]
    [InlineData("normal", false, "blue")]
    [InlineData("normal", true, "blue")]
    [InlineData("hard", false, "purple")]
    [InlineData("veryHard", false, "red")]
    public void A_popup_opened_in_a_level_wears_the_theme_of_its_type(string difficulty, bool feature, string family)
    {
        // Gives level 1 its difficulty by name; the popup takes its colours from the level that is
        // open.
        Remote.allLevelHardness = "{\"Level 1\":\"" + difficulty + "\"}";
        if (feature) Flow.features.Add(new PopupConfig { name = "Ice", levelToUnlockID = 1 });
        // Must come before Open, so that the level and its popup start with the shipped
        // configuration and not the fixture's.
        GameBoot.UIConfig = Shipped();
        Open();

        RetryPopup.Show(RetryType.Retry);

        var popup = RetryPopup.Current!;
        Assert.Equal(ThemeSprites.Get("popup/main/" + family), popup.mainImages.Single().Sprite);
        Assert.Equal(ThemeSprites.Get("popup/border_text/" + family), popup.borderTextImages.Single().Sprite);
        Assert.All(popup.borderButtonImages, i => Assert.Equal(ThemeSprites.Get("popup/border_button/" + family), i.Sprite));
        // Leads back from the colour to a level type; both normal rows, with and without a
        // feature, share the blue style.
        var style = PopupColor.TextStyleFor(UIManager.UIConfig!, family switch { "red" => LevelType.VeryHard, "purple" => LevelType.Hard, _ => LevelType.Normal })!;
        Assert.All(popup.texts, l => Assert.Equal(style.outline, l.OutlineColor));
    }

    [Fact]
    public void A_null_list_changes_nothing_and_an_unknown_sprite_is_logged_once()
    {
        Open();
        // Neither call has anything to colour; they pass by not throwing.
        PopupColor.GetUIMainSprite(null);
        PopupColor.GetUIPopupTextFont(null);

        var image = UI.Create<Image>("Probe");
        var before = image.Sprite;
        // A name that no sprite is registered under.
        UIManager.UIConfig!.popUpMain = "popup/main/teal";
        PopupColor.GetUIMainSprite([image]);
        // The second call repeats the failed lookup, so the single log entry below shows that the
        // warning is not given again.
        PopupColor.GetUIMainSprite([image]);
        // A failed lookup leaves the image with the sprite it had and does not blank it.
        Assert.Same(before, image.Sprite);
        Assert.Single(Logs.Entries, e => e.Message.Contains("Sprite 'popup/main/teal' is not registered"));
    }

    [Fact]
    public void The_shipped_asset_names_only_sprites_that_exist()
    {
        var config = Shipped();
        Assert.Equal(["Shop", "Home", "Settings"], config.NavIconValuesList.Select(v => v.IconName));
        // Reflection finds the public sprite fields, so a new one is checked without touching this
        // test. The tab icons sit inside a list and are added separately.
        var refs = typeof(UıConfig).GetFields().Where(f => f.FieldType == typeof(SpriteRef)).Select(f => (SpriteRef)f.GetValue(config)!)
            .Concat(config.NavIconValuesList.SelectMany(v => new[] { v.Normal, v.Outlined }));
        Assert.All(refs, r => Assert.NotNull(r.Get()));
        Assert.Equal(Ease.OutBack, config.SelectorMoveEase);
        // Neither the load nor the lookups above may have logged a warning or worse.
        Assert.DoesNotContain(Logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("home")]
    [InlineData("shop")]
    [InlineData("settings")]
    public void A_tab_icon_has_the_outline_of_the_games_icon_of_its_name(string tab)
    {
        // an unknown icon is a circle that is warned about only once per run, so the shape itself is compared
        var icon = GameIcons.Icon(tab).Texture;
        var normal = ThemeSprites.Get("nav/" + tab)!.Texture;
        var circle = Sprites.Icon("circle").Texture;
        Assert.Same(GameIcons.Icon(tab), ThemeSprites.Get("icon/" + tab));
        Assert.Equal((icon.Width, icon.Height), (normal.Width, normal.Height));
        bool unlikeCircle = false;
        for (int y = 0; y < icon.Height; y++)
            for (int x = 0; x < icon.Width; x++)
            {
                // The tab's sprite may differ in colour, but its alpha must match the icon's pixel
                // for pixel.
                Assert.Equal(icon.GetPixel(x, y).A, normal.GetPixel(x, y).A);
                // One pixel whose alpha is more than half away from the circle's is enough to tell
                // the shapes apart.
                unlikeCircle |= MathF.Abs(icon.GetPixel(x, y).A - circle.GetPixel(x, y).A) > 0.5f;
            }
        Assert.True(unlikeCircle, $"the {tab} tab shows a circle");
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void An_unreadable_asset_is_an_error_and_the_built_in_values_serve(string text)
    {
        // Both texts lead to the same two errors: the first is broken JSON, the second is valid
        // JSON but an array where an object is needed.
        LoggedErrors.Expect("'UıConfig' is not a valid UıConfig");
        LoggedErrors.Expect("\"UıConfig\" could not be loaded; using the built-in values.");
        // Written to the fixture's resource folder, which is why the load below does not go
        // through Shipped.
        WriteResource(UıConfig.ResourcePath, text);
        var config = UıConfig.Load();
        Assert.Equal(3, config.NavIconValuesList.Count);
        Assert.Equal(100f, config.velocityThreshold);
    }

    /// <summary>
    /// The return level is inclusive: level 3 with a return level of 3 still opens the level, level
    /// 4 opens the menu. Without lives level 3 goes to the menu, but 600 of infinite lives let
    /// level 2 start with none.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3, 0, SceneToLoad.Game)]
    [InlineData(4, 3, 3, 0, SceneToLoad.MainMenu)]
    [InlineData(3, 3, 0, 0, SceneToLoad.MainMenu)]
    [InlineData(2, 3, 0, 600, SceneToLoad.Game)]
    public void The_game_opens_into_a_level_only_early_on_and_with_a_life_to_play(int levelNumber, int returnLevel, int lives, int infinite, SceneToLoad view)
    {
        Level.selectedIndex = levelNumber;
        Remote.mainMenuReturnLevel = returnLevel;
        CurrentGame.Lives = lives;
        CurrentGame.InfiniteLives = infinite;
        Assert.Equal(view, GameBoot.StartView());
    }
}
