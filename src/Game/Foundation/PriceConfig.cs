using Skelvane.Engine;

namespace Skelvane.Game.Foundation;

/// <summary>
/// Coin prices and amounts as authored ("PriceConfig"). The game reads its live prices from
/// <see cref="RemoteDefaultConfig"/>; this record is where the values are authored.
/// </summary>
public sealed class PriceConfig
{
    public const string ResourcePath = "PriceConfig";

    public int lifePrice = 900;
    public int keepPlayingPrice = 900;
    public int keepPlayingSecondPrice = 1300;
    public int keepPlayingThirdPrice = 1800;
    public int keepPlayingFourthPrice = 2500;
    public int keepPlayingRestPrice = 2500;
    public int timeFreezeBuyPrice = 900;
    public int propellerBuyPrice = 900;
    public int magnetBuyPrice = 900;
    public int timeFreezeBuyAmount = 3;
    public int propellerBuyAmount = 3;
    public int magnetBuyAmount = 3;
    public int levelSuccessMoneyAmount = 20;
    public float rewardedMultiplierAmount = 3f;
    public int claimMultiplierAppearLevel = 5;

    public static PriceConfig Load()
    {
        var loaded = Resources.Load<PriceConfig>(ResourcePath);
        if (loaded == null) Log.Error($"[CONFIG] \"{ResourcePath}\" could not be loaded; using the built-in values.");
        return loaded ?? new PriceConfig();
    }
}
