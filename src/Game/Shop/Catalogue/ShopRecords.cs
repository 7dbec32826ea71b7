using System.Globalization;
using Newtonsoft.Json;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Foundation.Morv;

namespace Skelvane.Game.Systems.Shop;

public enum PageLayout { Vertical = 0, Horizontal = 1 }

public enum SectionLayout { Vertical = 0, Horizontal = 1, Grid = 2 }

/// <summary>How an offer is paid.</summary>
public enum PurchaseMethod { IAP = 0, RewardedAd = 1, InGameCurrency = 2, Free = 3 }

/// <summary>The shop catalogue: its pages, each with sections of offers. The two id lists are for authors only.</summary>
public sealed class ShopConfig
{
    public List<string> ShopItemIDs = [];
    public List<string> ShopOfferIDs = [];
    public List<ShopPageConfig> AllPages = [];

    /// <summary>Every offer in catalogue order (page, section, offer).</summary>
    public IEnumerable<ShopOfferConfig> AllOffers()
    {
        foreach (var page in AllPages ?? [])
            foreach (var section in page?.AllSections ?? [])
                foreach (var offer in section?.AllOffers ?? [])
                    if (offer != null) yield return offer;
    }
}

public sealed class ShopPageConfig
{
    public string PageName = "";
    public string TemplateName = "";
    public PageLayout Layout;
    public List<ShopPageSectionConfig> AllSections = [];
}

/// <summary>A section of a page; a rotating one keeps its rotation under keys named after <see cref="SectionName"/>.</summary>
public sealed class ShopPageSectionConfig
{
    public string SectionName = "";
    public SectionLayout Layout;
    public string TemplateName = "";
    /// <summary>Seconds; -1: no rotation.</summary>
    public float RotationDuration = -1f;
    /// <summary>-1: every offer.</summary>
    public int MaxItemPerRotation = -1;
    public List<ShopOfferConfig> AllOffers = [];
    public int GridMaxHorizontalCellCount = 3;

    private string EndOfRotationKey => SectionName + "_EndOfRotation";
    private string CachedOffersKey => SectionName + "_CachedOffers";

    /// <summary>The end of the running rotation (local seconds since 1970), started now when none is stored; 0 without rotation.</summary>
    [JsonIgnore]
    public long EndOfRotation
    {
        get
        {
            if (RotationDuration == -1f) return 0;
            if (!Prefs.HasKey(EndOfRotationKey))
                Prefs.SetString(EndOfRotationKey, (ShopClock.Now + (long)RotationDuration).ToString(CultureInfo.InvariantCulture));
            return ShopClock.ReadSeconds(Prefs.GetString(EndOfRotationKey, "0"));
        }
    }

    public void ResetEndOfRotation() => Prefs.DeleteKey(EndOfRotationKey);

    /// <summary>The store ids of the running rotation's offers, each followed by ","; empty when none is cached.</summary>
    [JsonIgnore]
    public string CachedOffers
    {
        get => Prefs.GetString(CachedOffersKey, "");
        set => Prefs.SetString(CachedOffersKey, value ?? "");
    }
}

/// <summary>One offer of the catalogue. Its sale state lives in the preference store under its store id.</summary>
public sealed class ShopOfferConfig
{
    /// <summary>The format of <see cref="ExpireDateString"/> (device local time).</summary>
    public const string ExpireDateFormat = "dd/MM/yyyy HH:mm:ss.ff";

    public string OfferName = "";
    public string OfferID = "";
    public string AndroidItemID = "";
    public string IOSItemID = "";
    public string AdjustToken = "";
    public string SpriteName = "";
    public string TemplateName = "";
    public bool IsLimited;
    /// <summary>Seconds on sale after it is first shown; 0 or less: no duration.</summary>
    public float OfferDuration;
    public string ExpireDateString = "";
    public PurchaseMethod BuyMethod;
    public bool HideInShop;
    public int InGameCurrencyAmount;
    public string CurrencyName = "";
    public string InventoryTag = "";
    public string CalloutString = "";
    public int BonusPercentage = -1;
    public Color ThemeColor = Color.White;
    public List<string> PrerequisiteOffers = [];
    public List<ShopItemConfig> AllItems = [];

    /// <summary>The app-store product id: the Android one (the desktop store is that branch), the iOS one on iOS; <see cref="OfferID"/> when empty.</summary>
    public string GetStoreID()
    {
        var id = Application.Platform == RuntimePlatform.IPhonePlayer ? IOSItemID : AndroidItemID;
        return string.IsNullOrEmpty(id) ? OfferID ?? "" : id;
    }

    private string UsedKey => GetStoreID() + "_IsUsed";
    private string LimitedTimeKey => GetStoreID() + "_LimitedTime";

    [JsonIgnore]
    public bool IsUsed
    {
        get => Prefs.GetInt(UsedKey, 0) == 1;
        set => Prefs.SetInt(UsedKey, value ? 1 : 0);
    }

    /// <summary>The stored end of sale (local seconds since 1970); 0 while none is stored.</summary>
    [JsonIgnore]
    public long LimitedTimeRemaining => ShopClock.ReadSeconds(Prefs.GetString(LimitedTimeKey, "0"));

    /// <summary>
    /// Stores the end of sale unless one is stored: the expiry date, else now plus the duration, else the earliest
    /// date (expired). An expiry date that does not read as <see cref="ExpireDateFormat"/> counts as expired.
    /// </summary>
    public long StartExpireCountdown()
    {
        if (!Prefs.HasKey(LimitedTimeKey))
        {
            long end;
            if (!string.IsNullOrEmpty(ExpireDateString))
            {
                Log.Info("[EXPIRE] date string: '" + ExpireDateString + "'");
                if (DateTime.TryParseExact(ExpireDateString, ExpireDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                {
                    end = date.TotalSeconds();
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "[EXPIRE] expires in {0} hours", (end - ShopClock.Now) / 3600.0));
                }
                else
                {
                    Log.Error($"[EXPIRE] The offer {OfferID} has an expiry date that is not \"{ExpireDateFormat}\": '{ExpireDateString}'; it counts as expired.");
                    end = ShopClock.Expired;
                }
            }
            else if (OfferDuration > 0f) end = ShopClock.Now + (long)OfferDuration;
            else end = ShopClock.Expired;
            Prefs.SetString(LimitedTimeKey, end.ToString(CultureInfo.InvariantCulture));
        }
        return LimitedTimeRemaining;
    }

    /// <summary>Whether the sale has ended; with <paramref name="startCountdown"/> a sale not started yet starts now.</summary>
    public bool IsLimitedTimeFinished(bool startCountdown)
    {
        long now = ShopClock.Now;
        if (Prefs.HasKey(LimitedTimeKey)) return LimitedTimeRemaining < now;
        if (!startCountdown) return false;
        return now >= StartExpireCountdown();
    }

    /// <summary>The sale ends now, for good.</summary>
    public void ForceExpireOffer() => Prefs.SetString(LimitedTimeKey, ShopClock.Expired.ToString(CultureInfo.InvariantCulture));

    /// <summary>A deep copy of every field but the expiry date: what the purchase event carries.</summary>
    public ShopOfferConfig CloneConfig()
    {
        var copy = (ShopOfferConfig)MemberwiseClone();
        copy.ExpireDateString = "";
        copy.PrerequisiteOffers = [.. PrerequisiteOffers ?? []];
        copy.AllItems = (AllItems ?? []).Where(i => i != null).Select(i => i.CloneConfig()).ToList();
        return copy;
    }

    public override string ToString() => $"ShopOffer({OfferID})";
}

/// <summary>What an offer gives: <see cref="Amount"/> of the item <see cref="ItemID"/>.</summary>
public sealed class ShopItemConfig
{
    public string ItemName = "";
    public string ItemID = "";
    public string SpriteName = "";
    /// <summary>Given only once per account.</summary>
    public bool IsLimited;
    public int Amount;

    public ShopItemConfig CloneConfig() => (ShopItemConfig)MemberwiseClone();

    public override string ToString() => $"{ItemID} x{Amount}";
}

/// <summary>The shop's configuration asset: the screen's template, the catalogue and the currency sections.</summary>
public sealed class ShopConfigContainer
{
    public const string ResourcePath = "Shop/ShopConfigContainer";

    public TemplateRef? shopTemplate;
    public ShopConfig config = new();
    /// <summary>For each currency number, the index of its section on the current page.</summary>
    public int[] CurrencySectionIndices = [];
}

/// <summary>An in-game currency store the shop can charge. The game installs none.</summary>
public interface IResourceConnector
{
    Sprite? GetIcon(string name);
    bool HasAmount(string name, float amount);
    bool SpendAmount(string name, float amount);
    void EarnAmount(string name, float amount);
    float GetAmount(string name);
}

/// <summary>The shop's clock: whole seconds since 1970 of the device's local clock reading (tests set the device clock).</summary>
public static class ShopClock
{
    /// <summary>The earliest representable date: an end of sale that has always passed.</summary>
    public static readonly long Expired = DateTime.MinValue.TotalSeconds();

    public static long Now => MorvClock.Now.TotalSeconds();

    public static DateTime LocalNow => MorvClock.Now;

    /// <summary>A stored decimal second count; 0 when it does not read.</summary>
    public static long ReadSeconds(string? text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : 0;
}
