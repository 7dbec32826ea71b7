using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Platform;
using Skelvane.Game.Progression;

namespace Skelvane.Game.Puzzle;

/// <summary>
/// The player's profile: coins, lives, infinite-life time, booster counts, the sound and vibration switches
/// and the two "a started level is at stake" marks. Everything is read from and written to the preference
/// store on every access, so nothing needs loading and everything survives scene loads and restarts. The
/// profile belongs to the whole run; its events outlive every scene, so a display in a scene listens through
/// <see cref="Behaviour.SubscribeUntilDestroyed"/>.
/// </summary>
public static partial class CurrentGame
{
    public const string LivesKey = "lives";
    public const string InfiniteLivesKey = "infiniteLives";
    public const string InfiniteLivesStartTimeKey = "infiniteLivesStartTime";
    public const string InfiniteLivesTotalTimeKey = "infiniteLivesTimeLeft";
    public const string LastLifeSpentTimeKey = "lastLifeSpentTime";
    public const string PotentialLifeLostKey = "lifeLost";
    public const string PotentialConsecutiveWinStepLostKey = "ConsecutiveWinStepLost";
    public const string MoneyKey = "money";
    public const string VibrateKey = "vibrate";
    public const string SoundFxKey = "SoundFx";

    public const int DefaultLives = 8;
    public const int LivesCap = 5;
    public const int GoldPassLivesCap = 8;

    /// <summary>"0": no time stamped.</summary>
    public const string NoTime = "0";

    private static readonly StaticEvent<Action<bool?>> LifeUpdated = new("CurrentGame.OnLifeUpdated");
    private static readonly StaticEvent<Action> VirtualMoneyUpdated = new("CurrentGame.OnVirtualMoneyUpdated");
    private static readonly StaticEvent<Action<bool>> MoneyChanged = new("CurrentGame.OnMoneyChanged");

    /// <summary>True when a change of lives raised them, false when not; no value when the infinite-life time changed.</summary>
    public static event Action<bool?>? OnLifeUpdated { add => LifeUpdated.Add(value); remove => LifeUpdated.Remove(value); }

    /// <summary>The shown coins must be refreshed.</summary>
    public static event Action? OnVirtualMoneyUpdated { add => VirtualMoneyUpdated.Add(value); remove => VirtualMoneyUpdated.Remove(value); }

    /// <summary>
    /// <see cref="ChangeMoney"/> changed the coins; true when it asks the running level's coin counter to count up
    /// (the level listens and tells its counter, so the profile never reaches into a view).
    /// </summary>
    public static event Action<bool>? OnMoneyChanged { add => MoneyChanged.Add(value); remove => MoneyChanged.Remove(value); }

    /// <summary>Suffixes of the short coin texts, by thousands.</summary>
    public static readonly IReadOnlyList<string> Units =
        ["", "K", "M", "B", "T", "aa", "ab", "ac", "ad", "ae", "af", "ag", "ah", "ai", "aj", "ak", "al"];

    static CurrentGame()
    {
        GameHost.Resetting += () =>
        {
            _pendingGoldPass = false;
            _pendingTokens = false;
        };
    }

    /// <summary>5, or 8 while the player owns the gold track of a season that has not ended.</summary>
    public static int LivesMax => SpUserDataManager.HasGoldPass && !SpUserDataManager.IsSeasonEnd ? GoldPassLivesCap : LivesCap;

    public static int Lives
    {
        get => Math.Clamp(Prefs.GetInt(LivesKey, DefaultLives), 0, LivesMax);
        set
        {
            int previous = Lives;
            int next = Math.Clamp(value, 0, LivesMax);
            Prefs.SetInt(LivesKey, next);
            RaiseLifeUpdated(previous < next);
        }
    }

    /// <summary>Seconds of infinite-life time granted; 0 or less: none.</summary>
    public static int InfiniteLives
    {
        get => Prefs.GetInt(InfiniteLivesKey, 0);
        set
        {
            Prefs.SetInt(InfiniteLivesKey, value);
            if (value <= 0)
            {
                InfiniteLivesStartTime = NoTime;
                InfiniteLivesTotalTime = NoTime;
            }
            else
            {
                if (InfiniteLivesStartTime == NoTime) InfiniteLivesStartTime = ServerSeconds(interpolated: true).ToString(CultureInfo.InvariantCulture);
                InfiniteLivesTotalTime = value.ToString(CultureInfo.InvariantCulture);
            }
            RaiseLifeUpdated(null);
        }
    }

    public static void ResetInfiniteLives()
    {
        InfiniteLives = 0;
        InfiniteLivesStartTime = NoTime;
    }

    /// <summary>
    /// Adds infinite-life time: onto a grant that still runs, or as a new grant from now when none runs (none was
    /// stamped, or the last one has run out without being cleared yet, whose seconds would otherwise lie in the past).
    /// Every grant of infinite lives goes through here.
    /// </summary>
    public static void AddInfiniteLives(int seconds)
    {
        if (seconds <= 0) return;
        long now = ServerSeconds(interpolated: true);
        bool running = InfiniteLives > 0
            && long.TryParse(InfiniteLivesStartTime, NumberStyles.Integer, CultureInfo.InvariantCulture, out long start) && start > 0
            && start + InfiniteLives > now;
        if (!running) ResetInfiniteLives();
        InfiniteLives = (int)Math.Min((long)InfiniteLives + seconds, int.MaxValue);
    }

    public static string InfiniteLivesStartTime
    {
        get => Prefs.GetString(InfiniteLivesStartTimeKey, NoTime);
        set => Prefs.SetString(InfiniteLivesStartTimeKey, value ?? NoTime);
    }

    public static string InfiniteLivesTotalTime
    {
        get => Prefs.GetString(InfiniteLivesTotalTimeKey, NoTime);
        set => Prefs.SetString(InfiniteLivesTotalTimeKey, value ?? NoTime);
    }

    public static string LastLifeSpentTime
    {
        get => Prefs.GetString(LastLifeSpentTimeKey, NoTime);
        set => Prefs.SetString(LastLifeSpentTimeKey, value ?? NoTime);
    }

    /// <summary>1 while a started level would cost a life if abandoned.</summary>
    public static int PotentialLifeLost
    {
        get => Prefs.GetInt(PotentialLifeLostKey, 0);
        set => Prefs.SetInt(PotentialLifeLostKey, value);
    }

    public static bool PotentialConsecutiveWinStepLost
    {
        get => Prefs.GetInt(PotentialConsecutiveWinStepLostKey, 0) == 1;
        set => Prefs.SetInt(PotentialConsecutiveWinStepLostKey, value ? 1 : 0);
    }

    public static int Money
    {
        get => Prefs.GetInt(MoneyKey, 0);
        set => Prefs.SetInt(MoneyKey, value);
    }

    public static bool Vibrate
    {
        get => Prefs.GetInt(VibrateKey, 1) == 1;
        set
        {
            Haptics.Enabled = value;
            Prefs.SetInt(VibrateKey, value ? 1 : 0);
        }
    }

    public static bool SoundFx
    {
        get => Prefs.GetInt(SoundFxKey, 1) == 1;
        set
        {
            Audio.MasterVolume = value ? 1f : 0f;
            Prefs.SetInt(SoundFxKey, value ? 1 : 0);
        }
    }

    public static int GetBoosterCount(string boosterName) => string.IsNullOrEmpty(boosterName) ? 0 : Prefs.GetInt(boosterName, 0);

    /// <summary>
    /// Without <paramref name="aggregate"/> stores the count as it is. With it, adds to the stored count,
    /// reports the transaction and saves to the cloud.
    /// </summary>
    public static void SetBoosterCount(string boosterName, int boosterCount, bool aggregate, string source)
    {
        if (string.IsNullOrEmpty(boosterName))
        {
            Log.Error("[CurrentGame] SetBoosterCount without a booster name; ignored.");
            return;
        }
        if (!aggregate)
        {
            Prefs.SetInt(boosterName, boosterCount);
            return;
        }
        int final = GetBoosterCount(boosterName) + boosterCount;
        Prefs.SetInt(boosterName, final);
        GameServices.Transaction(boosterName, boosterCount, final, boosterName + "_" + source, -1);
        GameServices.Save();
    }

    /// <summary>
    /// Adds coins (negative spends; nothing stops the balance going below 0, callers check the price first).
    /// With a source the transaction is reported; with <paramref name="animate"/> the level's coin counter counts
    /// up (through <see cref="OnMoneyChanged"/>).
    /// </summary>
    public static void ChangeMoney(int value, string? source, bool animate, int levelIndex)
    {
        int final = Money + value;
        Money = final;
        if (source != null) GameServices.Transaction("coin", value, final, source, levelIndex);
        var h = MoneyChanged.Handlers;
        if (h != null)
        {
            try { h(animate); }
            catch (Exception ex) { Log.Error($"[CurrentGame] An OnMoneyChanged handler failed: {ex}"); }
        }
        GameServices.Save();
    }

    /// <summary>"0" below 0; the whole number below 10000; else thousands with up to two decimals and a suffix.</summary>
    public static string ShortMoney(double value)
    {
        var inv = CultureInfo.InvariantCulture;
        if (value < 0) return "0";
        if (value < 10000) return value.ToString("0", inv);
        int index = 0;
        while (value >= 1000 && index < Units.Count - 1)
        {
            value /= 1000;
            index++;
        }
        return value.ToString("0.##", inv) + Units[index];
    }

    /// <summary>Tells the coin displays to refresh.</summary>
    public static void RaiseVirtualMoneyUpdated()
    {
        var h = VirtualMoneyUpdated.Handlers;
        if (h == null) return;
        try { h(); }
        catch (Exception ex) { Log.Error($"[CurrentGame] An OnVirtualMoneyUpdated handler failed: {ex}"); }
    }

    private static void RaiseLifeUpdated(bool? raised)
    {
        var h = LifeUpdated.Handlers;
        if (h == null) return;
        try { h(raised); }
        catch (Exception ex) { Log.Error($"[CurrentGame] An OnLifeUpdated handler failed: {ex}"); }
    }

    /// <summary>
    /// Server time in Unix seconds; the device's clock while no server time is known yet, so a stamp is never
    /// "0" (which would read as no stamp at all and lose the start of a countdown).
    /// </summary>
    internal static long ServerSeconds(bool interpolated)
    {
        long t = interpolated ? Foundation.ServerTimer.GetInterpolatedServerTime() : Foundation.ServerTimer.GetServerTimeAsLong();
        return t > 0 ? t : DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    }
}
