namespace Skelvane.Game.Progression;

/// <summary>The no-ads offer. It is never shown: asking for it does nothing.</summary>
public static class NoAdsPopup
{
    public static void Show(bool isForced) { }
}
