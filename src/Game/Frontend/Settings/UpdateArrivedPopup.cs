using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>The remote "new_update_arrived_popup_config": whether to show the notice, and its two texts.</summary>
public sealed class UpdateArrivedPopupData
{
    public bool showUpdatePopup;
    public string updateMessage = "";
    public string updateButtonMessage = "";
}

/// <summary>
/// The new-version notice ("Update_Arrived", named "Update Arrived"), driven by a remote value: at most once per run,
/// at the first start of the game scene, and only into the main menu. It holds neither touch nor the countdown and
/// appears without a tween; its button opens the store's page of the game.
/// </summary>
public sealed class UpdateArrivedPopup : Popup<UpdateArrivedPopup>
{
    public const string TemplateName = "Update_Arrived";
    public const string ObjectName = "Update Arrived";
    public const string ShownKey = "NewUpdatePopupHasShown";

    private static readonly PopupOptions ShowOptions = new()
    {
        TouchLock = false,
        TimerLock = false,
        Sound = false,
        StartScale = 1f,
        DestroyDelay = 0.1f,
    };

    public Label? updateMessage, updateButtonMessage;

    public static UpdateArrivedPopup? activePopup => Current;

    /// <summary>The run's start: the notice may be considered once more.</summary>
    public static void ResetUpdateArrivedPopup() => Prefs.SetInt(ShownKey, 0);

    /// <summary>
    /// At every start of the game scene: only the first of the run considers the notice; it shows when the remote
    /// record asks for it and the scene opened into the menu. A record that does not read is said once, and no notice shows.
    /// </summary>
    public static void HandleUpdateArrivedPopup()
    {
        if (Prefs.GetInt(ShownKey, 0) == 1) return;
        Prefs.SetInt(ShownKey, 1);
        var text = Level.RemoteDefaultConfig.NewUpdateArrivedPopupConfig;
        if (string.IsNullOrWhiteSpace(text) || text == RemoteDefaultConfig.NullText) return;
        if (!Json.TryDeserialize<UpdateArrivedPopupData>(text, out var data, out var error) || data == null)
        {
            Log.Warning($"[UpdateArrived] \"new_update_arrived_popup_config\" could not be read ({error ?? "no record"}); no update notice.");
            return;
        }
        if (data.showUpdatePopup && SceneTransition.LoadingScene != SceneToLoad.Game) Show(data);
    }

    public static UpdateArrivedPopup? Show(UpdateArrivedPopupData data) => Open(TemplateName, ShowOptions, p =>
    {
        p.GameObject.Name = ObjectName;
        if (p.updateMessage != null) p.updateMessage.Text = data.updateMessage ?? "";
        if (p.updateButtonMessage != null) p.updateButtonMessage.Text = string.IsNullOrEmpty(data.updateButtonMessage) ? "Update" : data.updateButtonMessage;
    });

    /// <summary>Opens the store's page of the game: the store app's link, or its web page when that fails.</summary>
    public void RedirectToStore()
    {
        var id = Uri.EscapeDataString(Application.Identifier ?? "");
        OpenUrlWithFallback("market://details?id=" + id, "https://play.google.com/store/apps/details?id=" + id);
    }

    public static void OpenUrlWithFallback(string primary, string fallback)
    {
        try { Application.OpenUrl(primary); }
        catch (Exception ex)
        {
            Log.Warning($"[UpdateArrived] {primary} could not be opened ({ex.Message}); trying {fallback}.");
            Application.OpenUrl(fallback);
        }
    }

    public void hideClass() => Hide();

    public static void RegisterTemplate() => Templates.Register(TemplateName, root =>
    {
        var popup = root.AddComponent<UpdateArrivedPopup>();
        var view = PopupLayout.Build(root, popup, "New Update!", new Vector2(880, 1060), closeButton: true);
        var card = PopupLayout.Card(popup, view.Content, "Card");
        card.RectTransform.Stretch(40, 40, 40, 40);
        var rays = GameUi.Image(card.RectTransform, "Glow", Sprites.Icon("glow"), Color.Hex("#FFE58A"));
        rays.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f), new(0, -170), new(330, 330));
        rays.RaycastTarget = false;
        var art = GameUi.Image(card.RectTransform, "Icon", GameIcons.Icon("newversion"));
        art.RectTransform.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f), new(0, -170), new(230, 230));
        art.RaycastTarget = false;
        art.Transform.TweenScale(1.08f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(TweenUpdate.Unscaled);
        var message = PopupLayout.Body(card.RectTransform, "Message", "", 54);
        message.RectTransform.Set(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 40), new(-60, 250));
        popup.updateMessage = message;
        var update = PopupLayout.Button(popup, view.Panel, "Update", "Update", primary: true);
        popup.updateButtonMessage = update.GetComponentInChildren<Label>(true);
        popup.Bind(update, popup.RedirectToStore);
        popup.Bind(view.Close, popup.hideClass);
    });
}
