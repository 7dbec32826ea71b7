using Newtonsoft.Json;
using Skelvane.Engine;

namespace Skelvane.Game.Systems.Shop;

/// <summary>
/// The purchase log ("morv-shop-data"): one entry per completed purchase, oldest first. A store purchase also keeps
/// its transaction id, so a transaction the store delivers again (after a restart before it heard the game took it)
/// is never applied twice. Completion times are kept in memory only.
/// </summary>
public sealed class ShopData
{
    public const string PrefKey = "morv-shop-data";
    /// <summary>Where a log that could not be read is kept before the next save overwrites it.</summary>
    public const string DamagedKey = PrefKey + "-damaged";

    public sealed class Transaction
    {
        public string OfferID = "";

        /// <summary>The store's transaction id; none for offers paid otherwise.</summary>
        [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
        public string? TransactionID;

        [JsonIgnore] public DateTime CompletedAt;
    }

    public List<Transaction> allTransactions = [];

    public static ShopData Load()
    {
        var text = Prefs.GetString(PrefKey, "");
        if (text.Length == 0) return new ShopData();
        if (Json.TryDeserialize<ShopData>(text, out var data, out var error) && data != null)
        {
            data.allTransactions ??= [];
            data.allTransactions.RemoveAll(t => t == null || string.IsNullOrEmpty(t.OfferID));
            return data;
        }
        Log.Error($"[MORV][IAP] The purchase log could not be read ({error}); it starts empty and the old text is kept under \"{DamagedKey}\".");
        Prefs.SetString(DamagedKey, text);
        return new ShopData();
    }

    public void Save() => Prefs.SetString(PrefKey, Json.Serialize(this));

    public void AddTransaction(string offerID) => AddTransaction(offerID, null);

    public void AddTransaction(string offerID, string? transactionId)
    {
        allTransactions.Add(new Transaction { OfferID = offerID ?? "", TransactionID = string.IsNullOrEmpty(transactionId) ? null : transactionId, CompletedAt = ShopClock.LocalNow });
        Save();
    }

    public bool Contains(string offerID)
    {
        foreach (var t in allTransactions)
            if (t.OfferID == offerID) return true;
        return false;
    }

    public bool HasTransaction(string? transactionId)
    {
        if (string.IsNullOrEmpty(transactionId)) return false;
        foreach (var t in allTransactions)
            if (t.TransactionID == transactionId) return true;
        return false;
    }

    /// <summary>The entries whose offer is in the catalogue, as (offer, time) pairs, in log order.</summary>
    public List<(ShopOfferConfig offer, DateTime time)> GetAllTransactions(IReadOnlyDictionary<string, ShopOfferConfig> offers)
    {
        var list = new List<(ShopOfferConfig, DateTime)>(allTransactions.Count);
        foreach (var t in allTransactions)
            if (offers.TryGetValue(t.OfferID, out var offer)) list.Add((offer, t.CompletedAt));
        return list;
    }
}
