using Skelvane.Engine;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// Preference keys that carry a value from one load of the game scene to the next. Each key is written and
/// cleared here only, so its life is readable in one place: "EarnedMoney" holds coins of a won level that the
/// main menu credits when it next opens; "PlayTest" (1) makes the next level view open the editor's level.
/// </summary>
public static class SceneMail
{
    public const string EarnedMoneyKey = "EarnedMoney";
    public const string PlayTestKey = "PlayTest";

    /// <summary>Coins of a won level parked for the menu, on top of coins parked before and not yet credited.</summary>
    public static void ParkEarnedMoney(int coins)
    {
        int parked = Prefs.HasKey(EarnedMoneyKey) ? Prefs.GetInt(EarnedMoneyKey, 0) : 0;
        long total = parked > 0 ? (long)parked + coins : coins;
        Prefs.SetInt(EarnedMoneyKey, (int)Math.Clamp(total, int.MinValue, int.MaxValue));
    }

    /// <summary>The parked coins are multiplied (a rewarded video was watched on the way to the menu).</summary>
    public static void MultiplyEarnedMoney(int multiplier)
    {
        long earned = (long)Prefs.GetInt(EarnedMoneyKey, 0) * multiplier;
        Prefs.SetInt(EarnedMoneyKey, (int)Math.Clamp(earned, int.MinValue, int.MaxValue));
    }

    /// <summary>
    /// The parked coins, taken: above 0 they are returned and the key is set to 0 before anything credits them,
    /// so a failure further on can never credit them twice; otherwise 0 and the key is left as it is.
    /// </summary>
    public static int TakeEarnedMoney()
    {
        if (!Prefs.HasKey(EarnedMoneyKey)) return 0;
        int earned = Prefs.GetInt(EarnedMoneyKey, 0);
        if (earned <= 0) return 0;
        Prefs.SetInt(EarnedMoneyKey, 0);
        return earned;
    }

    /// <summary>The editor asked for a play test of its level.</summary>
    public static bool IsPlayTestPosted => Prefs.HasKey(PlayTestKey) && Prefs.GetInt(PlayTestKey, 0) == 1;

    /// <summary>Asks the next level view to open the editor's level (the player's level number names its file).</summary>
    public static void PostPlayTest() => Prefs.SetInt(PlayTestKey, 1);

    /// <summary>The play test has been taken.</summary>
    public static void ClearPlayTest() => Prefs.SetInt(PlayTestKey, 0);
}
