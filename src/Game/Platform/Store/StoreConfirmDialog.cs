/*
 * Asks the player to confirm one purchase and passes the choice to a callback. AppStore calls
 * Open, which builds the view and publishes the dialog as AppStore.OpenDialog. Buttons, keys and
 * destruction of the object then lead into Finish, which lets only the first answer through.
 * AppStore's callback settles the purchase a frame later.
 */
using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Platform;

/// <summary>
/// The store's confirm dialog (Buy, Cancel) in the game window, above everything else. It answers once.
/// Return buys and Escape cancels as well.
/// </summary>
public sealed class StoreConfirmDialog : Behaviour
{
    public const string ObjectName = "StoreConfirmDialog";
    public const int SortingOrder = 6000;

    private Action<bool>? _answer;

    public StorePurchase? Purchase { get; private set; }
    public string Title => Purchase?.Product.Title ?? "";
    public string PriceText => Purchase?.Product.PriceString ?? "";
    public bool IsAnswered => _answer == null;

    internal static StoreConfirmDialog Open(StorePurchase purchase, Action<bool> answer)
    {
        var root = OverlayViews.Canvas(ObjectName, SortingOrder);
        // Keeps the dialog through a scene change; its destruction there would count as a cancel.
        GameObject.DontDestroyOnLoad(root.GameObject);
        var dialog = root.GameObject.AddComponent<StoreConfirmDialog>();
        dialog.Purchase = purchase;
        dialog._answer = answer;
        // Needs Purchase set first, because the title and price are read once, while the texts are
        // built.
        dialog.BuildView(root);
        AppStore.OpenDialog = dialog;
        Log.Info($"[STORE] Confirm purchase: {dialog.Title} for {dialog.PriceText}? (Return: Buy, Escape: Cancel)");
        return dialog;
    }

    private void BuildView(RectTransform root)
    {
        OverlayViews.Blocker(root, OverlayViews.Shade);
        var card = OverlayViews.Card(root, new Vector2(900f, 700f)).RectTransform;
        OverlayViews.Text(card, "Store", "Confirm your purchase", 60f, new Vector2(800f, 120f), new Vector2(0f, 230f));
        OverlayViews.Text(card, "Product", Title, 52f, new Vector2(800f, 160f), new Vector2(0f, 90f));
        OverlayViews.Text(card, "Price", PriceText, 72f, new Vector2(800f, 120f), new Vector2(0f, -40f));
        OverlayViews.Button(card, "CancelButton", "Cancel", OverlayViews.Decline, new Vector2(360f, 140f), new Vector2(-200f, -220f), Cancel);
        OverlayViews.Button(card, "BuyButton", "Buy", OverlayViews.Accept, new Vector2(360f, 140f), new Vector2(200f, -220f), Buy);
    }

    public void Buy() => Finish(true, close: true);

    public void Cancel() => Finish(false, close: true);

    /// <summary>
    /// The callback field is cleared before anything else runs, so a second press, or the OnDestroy
    /// that follows Destroy, finds null and cannot answer again. OnDestroy passes close as false
    /// because the object is already going away.
    /// </summary>
    private void Finish(bool buy, bool close)
    {
        var answer = _answer;
        if (answer == null) return;
        _answer = null;
        // Clears the shared reference only if it still points here, so another dialog opened since
        // then stays registered.
        if (AppStore.OpenDialog == this) AppStore.OpenDialog = null;
        if (close) Destroy(GameObject);
        answer(buy);
    }

    protected override void Update()
    {
        if (_answer == null) return;
        if (Input.GetKeyDown(KeyCode.Return)) Buy();
        else if (Input.GetKeyDown(KeyCode.Escape)) Cancel();
    }

    protected override void OnDestroy()
    {
        // a dialog torn down without an answer counts as cancelled, so the purchase never hangs
        if (_answer != null) Finish(false, close: false);
    }
}
