using Skelvane.Engine;

namespace Skelvane.Game.Platform;

/// <summary>
/// The store's confirm dialog (Buy, Cancel) in the game window. It answers once. Until the UI toolkit draws it,
/// the dialog is announced in the log and Return (Buy) or Escape (Cancel) answer it.
/// </summary>
public sealed class StoreConfirmDialog : Behaviour
{
    public const string ObjectName = "StoreConfirmDialog";

    private Action<bool>? _answer;

    public StorePurchase? Purchase { get; private set; }
    public string Title => Purchase?.Product.Title ?? "";
    public string PriceText => Purchase?.Product.PriceString ?? "";
    public bool IsAnswered => _answer == null;

    internal static StoreConfirmDialog Open(StorePurchase purchase, Action<bool> answer)
    {
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        var dialog = go.AddComponent<StoreConfirmDialog>();
        dialog.Purchase = purchase;
        dialog._answer = answer;
        AppStore.OpenDialog = dialog;
        Log.Info($"[STORE] Confirm purchase: {dialog.Title} for {dialog.PriceText}? (Return: Buy, Escape: Cancel)");
        return dialog;
    }

    public void Buy() => Finish(true, close: true);

    public void Cancel() => Finish(false, close: true);

    private void Finish(bool buy, bool close)
    {
        var answer = _answer;
        if (answer == null) return;
        _answer = null;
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
