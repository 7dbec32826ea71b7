using System.Globalization;
using System.Text;
using Skelvane.Engine;

namespace Skelvane.Game.Progression;

/// <summary>How the season pass writes its rewards, its bank's coins and its balloon texts.</summary>
public static class SeasonPassTexts
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The bank's coins when no bank record is loaded.</summary>
    public const int DefaultBankAmount = 5000;

    /// <summary>
    /// A slot's or a balloon item's text: lives and unlimited grants are minutes ("30m", "1h30m", "2h"), coins the
    /// bare number, anything else "x" and the number.
    /// </summary>
    public static string Reward(SeasonPassItemConfig? item)
    {
        if (item == null) return "";
        if (item.ItemType == ItemType.Life || item.IsInfinite) return Minutes(item.Amount);
        return item.ItemType == ItemType.Coin ? item.Amount.ToString(Inv) : "x" + item.Amount.ToString(Inv);
    }

    /// <summary>A floating icon's text: "+" and the number (or the time) without "x".</summary>
    public static string Floating(SeasonPassItemConfig? item)
    {
        if (item == null) return "";
        return "+" + (item.ItemType == ItemType.Life || item.IsInfinite ? Minutes(item.Amount) : item.Amount.ToString(Inv));
    }

    /// <summary>The tutorial's first rewards: lives in minutes only ("90m"), everything else "x" and the amount.</summary>
    public static string Tutorial(SeasonPassItemConfig? item)
    {
        if (item == null) return "";
        return item.ItemType == ItemType.Life ? item.Amount.ToString(Inv) + "m" : "x" + item.Amount.ToString(Inv);
    }

    /// <summary>A summed unclaimed reward: coins "+150"; lives above an hour "1h30m" (120: "2h0m"), else "60m"; others "x3".</summary>
    public static string Unclaimed(ItemType type, int amount) => type switch
    {
        ItemType.Coin => "+" + amount.ToString(Inv),
        ItemType.Life => amount > 60 ? string.Format(Inv, "{0}h{1}m", amount / 60, amount % 60) : amount.ToString(Inv) + "m",
        _ => "x" + amount.ToString(Inv),
    };

    /// <summary>Minutes as "45m", "1h30m" or "2h".</summary>
    public static string Minutes(int minutes)
    {
        if (minutes < 60) return minutes.ToString(Inv) + "m";
        int h = minutes / 60, m = minutes % 60;
        return m == 0 ? h.ToString(Inv) + "h" : string.Format(Inv, "{0}h{1}m", h, m);
    }

    /// <summary>Words split at blanks, tabs and line ends, joined with blanks and a line break after every fifth word.</summary>
    public static string BalloonLines(string text, int wordsPerLine = 5)
    {
        var words = text.Split([' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        var sb = new StringBuilder(text.Length + 8);
        for (int i = 0; i < words.Length; i++)
        {
            if (i > 0) sb.Append(i % wordsPerLine == 0 ? '\n' : ' ');
            sb.Append(words[i]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// The coins the bank pays: the Amount of its record's first reward (5000 with no record loaded). A record with no
    /// reward at all pays nothing and says so, rather than failing on the missing entry.
    /// </summary>
    public static int BankAmount()
    {
        var bank = SpConfigManager.BonusBankConfig;
        if (bank == null) return DefaultBankAmount;
        if (bank.ItemsToEarn is { Count: > 0 } items && items[0] != null) return items[0].Amount;
        Log.Warning("[SeasonPass] The bonus bank's record holds no reward: it pays 0 coins.");
        return 0;
    }
}
