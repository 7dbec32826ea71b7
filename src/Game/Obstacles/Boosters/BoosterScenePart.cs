/*
 * Builds the booster interface by code and wires it into one BoosterController, which then holds
 * references to the pieces. Build makes the tray and button row first and fills the controller's
 * template and sprite fields, then passes the controller to the helpers, each of which creates one
 * group of elements and stores them back in it. The order matters: the settings button reads a
 * sprite set just before it, and the sibling reordering near the end needs the elements to exist
 * already. The finished controller goes to the level as the last step. Without a canvas nothing is
 * built; without a HUD controller the bar still is, but with no top bar reference, countdown strip
 * or icon spots.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Platform;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Obstacles;

/// <summary>
/// The boosters' part of the game scene, on the in-level canvas: the bar under the board (the three buttons and the
/// settings button, on a tray beside the restart button), the top bar a waiting booster shows instead of the normal
/// one, the tutorial's hint and darkener, the frost and snow of the time freeze over the board and its bar under the
/// countdown. Everything starts hidden; the level starts the bar after the board is built.
/// </summary>
public static class BoosterScenePart
{
    /// <summary>
    /// Used twice, by the row's layout group and by the hand-computed tray width and icon spots;
    /// changing a number in only one of those places would pull them apart.
    /// </summary>
    private const float Gap = 14f, Pad = 12f;
    private static readonly Color Navy = Color.Hex("#1E2A48");

    public static void Build(GameScene.Context context)
    {
        // Runs ahead of the canvas check, so the content is registered even when the scene ends up
        // without a bar.
        BoosterContent.Register();
        var canvasRoot = context.Root.Transform.Find("InGameCanvas");
        var canvas = canvasRoot?.GameObject.GetComponent<Canvas>();
        if (canvas == null)
        {
            Log.Warning($"{BoosterController.LogTag} The scene has no in-level canvas: the level plays without a booster bar.");
            return;
        }
        var root = canvas.RectTransform;
        var hud = canvas.GameObject.GetComponent<InGameCanvasController>();

        // the bar on its tray, beside the restart button
        int slots = BoosterContent.ButtonPaths.Length + 1;
        // One slot per booster plus one for settings. With three boosters that is 4 slots and 3
        // gaps: 4 × ButtonSize + 3 × 14 + 2 × 12, or 4 × ButtonSize + 66.
        float width = slots * BoosterContent.ButtonSize + (slots - 1) * Gap + 2 * Pad;
        float height = BoosterContent.ButtonSize + 2 * Pad;
        var ui = UI.Create("Booster UI", root);
        ui.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 10), new Vector2(width, height));
        var tray = BoosterContent.Deco(ui, "Tray", Sprites.Panel(Navy.WithAlpha(0.55f), Navy.WithAlpha(0.8f), 40f, 4f, sheen: false), null, sliced: true);
        tray.RectTransform.Stretch();
        var row = UI.Create("Booster Bar", ui);
        row.Stretch();
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = Gap;
        // The padding takes whole numbers, so a fractional Pad would be cut here while the tray's
        // size kept the fraction.
        layout.Padding = new RectOffset((int)Pad, (int)Pad, (int)Pad, (int)Pad);
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var bar = row.GameObject.AddComponent<BoosterController>();
        bar.canvas = canvas;
        // Templates and icons are paired by index, so Icons needs an entry for each of
        // ButtonPaths, in the same order.
        for (int i = 0; i < BoosterContent.ButtonPaths.Length; i++)
        {
            bar.boosters.Add(Templates.Get(BoosterContent.ButtonPaths[i]));
            bar.icons.Add(GameIcons.Icon(BoosterContent.Icons[i]));
        }
        // Has to be set before SettingsButton runs, which copies this sprite onto its own face.
        bar.normalIcon = BoosterContent.Background(BoosterContent.NormalFill, BoosterContent.NormalEdge);
        bar.hardIcon = BoosterContent.Background(BoosterContent.HardFill, BoosterContent.HardEdge);
        bar.veryHardIcon = BoosterContent.Background(BoosterContent.VeryHardFill, BoosterContent.VeryHardEdge);
        bar.screenDarkener = Templates.Get(BoosterContent.ScreenDarkener);
        SettingsButton(bar, row);

        bar.top = hud?.TopUI;
        bar.topQuitButton = root.Transform.Find("Restart")?.GameObject;
        TopBooster(bar, root);
        TutorialParts(bar, root);
        FreezeOverlay(bar, root);
        // The strip hangs from the countdown's rectangle; when there is none it is skipped, and
        // freezeBar stays unset.
        if (hud?.TimerTransform?.GameObject.Rect() is { } timer) FreezeBar(bar, timer);

        if (hud != null)
        {
            hud.BoosterUI = ui.GameObject;
            // where icons of boosters bought in the store set off from, one per booster
            hud.BoosterIconInstantiateTransforms.Clear();
            for (int i = 0; i < BoosterContent.ButtonPaths.Length; i++)
            {
                var spot = UI.Create("Booster Icon Spot " + i, ui);
                // Anchored to the tray's top left corner, 120 units above it. The x repeats the
                // row's arithmetic: spot 0 is centred at 12 + ButtonSize / 2, and each later one
                // lies ButtonSize + 14 further right, over the middle of its slot.
                spot.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f), new Vector2(Pad + BoosterContent.ButtonSize / 2f + i * (BoosterContent.ButtonSize + Gap), 120f), new Vector2(10, 10));
                hud.BoosterIconInstantiateTransforms.Add(spot.Transform);
            }
        }

        // under the start banner, like the rest of the interface; the frost lies under everything
        var banner = root.Transform.Find("Start Banner");
        if (banner != null)
        {
            // Later siblings draw on top. With the banner at 5, the bar takes 5 and pushes it to
            // 6, then the hint takes 6 and pushes it to 7, so both end up beneath it.
            int at = banner.GetSiblingIndex();
            ui.Transform.SetSiblingIndex(at);
            bar.tutorialTextArea?.Transform.SetSiblingIndex(at + 1);
        }
        // Moving the frost to the front of the list shifts its siblings up by one, so this comes
        // before the top bar's index is read below.
        bar.freezeUI?.Transform.SetAsFirstSibling();
        if (bar.top != null)
        {
            // With the top bar at 3, the booster's panel goes to 4 and the tutorial's sheet to 5,
            // which draws the sheet over both. This counts on the top bar sharing their parent.
            int after = bar.top.Transform.GetSiblingIndex() + 1;
            bar.topBooster?.Transform.SetSiblingIndex(after);
            bar.tutorialTopDarkener?.Transform.SetSiblingIndex(after + 1);
        }
        context.Level.boostersUI = bar;
    }

    private static void SettingsButton(BoosterController bar, RectTransform row)
    {
        var face = UI.Create<Image>("Settings", row);
        face.Sprite = bar.normalIcon;
        face.Type = ImageType.Sliced;
        face.RectTransform.SizeDelta = new Vector2(BoosterContent.ButtonSize, BoosterContent.ButtonSize);
        var icon = BoosterContent.Deco(face.RectTransform, "Icon", GameIcons.Icon("settings"));
        BoosterContent.Place(icon, new Vector2(0, 4), new Vector2(104, 104));
        // Created after the icon, so the greying covers the icon as well as the face.
        var overlay = UI.Create("Darkener", face.RectTransform);
        overlay.Stretch();
        var darkener = overlay.GameObject.AddComponent<BoosterButtonDeactivator>();
        // Only the settings image is filled in; the overlay's other two looks stay null, and no
        // image is chosen until Init is called with ButtonType.Settings.
        darkener.settings = BoosterContent.Deco(overlay, "Settings", Sprites.Panel(Navy.WithAlpha(0.55f), Navy.WithAlpha(0.55f), 34f, 1f, sheen: false), null, sliced: true);
        darkener.settings.RectTransform.Stretch();
        darkener.settings.Enabled = false;
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(() =>
        {
            Sounds.Play(SoundType.UI);
            Haptics.Light();
            bar.OnSettingsClicked();
        });
        bar.settingsButton = face;
        bar.settingsDarkener = darkener;
    }

    /// <summary>The top bar of a waiting booster: its icon, title and explanation.</summary>
    private static void TopBooster(BoosterController bar, RectTransform root)
    {
        var panel = BoosterContent.Deco(root, "Top Booster", Sprites.Panel(Color.White, Color.Hex("#C5D3E8"), 40f, 6f), null, sliced: true);
        // it ends above the countdown, which stays in sight
        panel.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(-48, 176));
        var plate = BoosterContent.Deco(panel.RectTransform, "Icon Plate", BoosterContent.Background(BoosterContent.NormalFill, BoosterContent.NormalEdge), null, sliced: true);
        // Spans 24 to 168 from the panel's left edge, which is why both texts start at 190; their
        // width of -214 leaves 24 free on the right.
        plate.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(96, 0), new Vector2(144, 144));
        var icon = BoosterContent.Deco(plate.RectTransform, "Icon", GameIcons.Icon("magnet"));
        BoosterContent.Place(icon, new Vector2(0, 4), new Vector2(112, 112));
        bar.boosterUIicon = icon;
        var title = GameUi.Text(panel.RectTransform, "Title", "", 58, GameUi.Navy, TextAnchor.MiddleLeft);
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(190, -14), new Vector2(-214, 70));
        title.AutoSize = true;
        bar.title = title;
        var line = GameUi.Text(panel.RectTransform, "Explanation", "", 40, GameUi.Navy, TextAnchor.UpperLeft);
        // In the 176 high panel the title covers 14 to 84 from the top. This box is 176 - 94 = 82
        // high and centred 40 below the middle, so it covers 87 to 169, just clear of the title.
        line.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(190, -40), new Vector2(-214, -94));
        line.Wrap = true;
        bar.explanation = line;
        panel.GameObject.SetActive(false);
        bar.topBooster = panel.GameObject;
    }

    /// <summary>The tutorial's hint above the bar and the sheet that darkens the top of the screen meanwhile.</summary>
    private static void TutorialParts(BoosterController bar, RectTransform root)
    {
        var top = BoosterContent.Deco(root, "Tutorial Top Darkener", Sprites.White, new Color(0.02f, 0.04f, 0.1f, 0.7f));
        top.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 420));
        // Only the image is switched off while its object stays active, unlike the hint and the
        // top panel, whose whole objects are inactive. Showing each one takes the matching switch.
        top.Enabled = false;
        bar.tutorialTopDarkener = top;

        var area = BoosterContent.Deco(root, "Tutorial Hint", Sprites.Panel(Color.White, Color.Hex("#C5D3E8"), 40f, 6f), null, sliced: true);
        area.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(900, 150));
        var text = GameUi.Text(area.RectTransform, "Text", "", 56, GameUi.Navy);
        text.RectTransform.Stretch(30, 10, 30, 10);
        text.AutoSize = true;
        bar.tutorialText = text;
        area.GameObject.SetActive(false);
        bar.tutorialTextArea = area.GameObject;
    }

    /// <summary>The frost over the whole screen and the falling snow, clear until a freeze.</summary>
    private static void FreezeOverlay(BoosterController bar, RectTransform root)
    {
        var overlay = UI.Create("Freeze UI", root);
        overlay.Stretch();
        // Hidden by its zero alpha alone, as the object stays active; an image added here without
        // it would be visible from the start.
        var frost = BoosterContent.Deco(overlay, "Frost", GameIcons.Icon("frost"), Color.White.WithAlpha(0f));
        // Negative insets push the frost 40 units past each edge of the canvas.
        frost.RectTransform.Stretch(-40, -40, -40, -40);
        bar.timeFreezeMask = frost;
        bar.timeFreezeUIImages.Add(frost);
        var snow = UI.Create("Snow", overlay);
        snow.Stretch();
        var fall = snow.GameObject.AddComponent<SnowFall>();
        bar.timeFreezeSnowParticles.Add(fall);
        bar.freezeUI = overlay.GameObject;
    }

    /// <summary>The freeze's bar under the countdown: an ice strip that drains toward the left while time is frozen.</summary>
    private static void FreezeBar(BoosterController bar, RectTransform timer)
    {
        // Converts the freeze's travel to canvas units. The track and the ice get exactly this
        // width, so moving the ice left by the full travel empties the track.
        float travel = TimeFreeze.FreezeBarTravel * BoosterController.CanvasUnitsPerOffset;
        var pill = BoosterContent.Deco(timer, "Freeze Bar", Sprites.Panel(Color.Hex("#1C4F8A"), Color.White, 24f, 4f, sheen: false), Color.White.WithAlpha(0f), sliced: true);
        // Wider than the track by 110: 74 on the left for the flake and 36 on the right. A travel
        // of 300 gives a pill of 410 with the track from 74 to 374.
        pill.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(travel + 110, 56));
        bar.timeFreezeUIImages.Add(pill);
        var flake = BoosterContent.Deco(pill.RectTransform, "Flake", GameIcons.Icon("timefreeze"), Color.White.WithAlpha(0f));
        flake.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(34, 0), new Vector2(62, 62));
        bar.timeFreezeUIImages.Add(flake);
        var track = UI.Create("Track", pill.RectTransform);
        track.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(74, 0), new Vector2(travel, 24));
        // Clips the ice to the track; without it the strip would slide out over the flake as it
        // drains.
        track.GameObject.AddComponent<RectMask2D>();
        var ice = BoosterContent.Deco(track, "Ice", Sprites.Panel(Color.Hex("#BFF0FF"), Color.Hex("#7FD0F5"), 10f, 2f), Color.White.WithAlpha(0f), sliced: true);
        ice.RectTransform.Stretch();
        bar.timeFreezeUIImages.Add(ice);
        bar.freezeBar = ice.GameObject;
    }
}
