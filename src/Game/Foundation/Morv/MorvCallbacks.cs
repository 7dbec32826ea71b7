using Skelvane.Engine;

namespace Skelvane.Game.Foundation.Morv;

public delegate void ModuleInitialization(BaseInitializer module);
public delegate void ManagerInitialization();
public delegate void RewardedVideoResult(bool success);
public delegate void InterstitialVideoResult(bool success);
public delegate void IAPResult(IAPInfo? info, bool success);

/// <summary>
/// Raises callback lists one subscriber at a time, in subscription order, so a failing subscriber is logged
/// and the others still hear the news.
/// </summary>
internal static class Callbacks
{
    public static void Each<TDelegate>(TDelegate? handlers, string what, Action<TDelegate> call) where TDelegate : Delegate
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { call((TDelegate)d); }
            catch (Exception ex) { Log.Error($"[MORV] A subscriber of {what} failed: {ex}"); }
        }
    }

    /// <summary>Calls a single callback that may be missing; a failure is logged, never passed on.</summary>
    public static void Invoke(IAPResult? callback, IAPInfo? info, bool success)
    {
        if (callback == null) return;
        try { callback(info, success); }
        catch (Exception ex) { Log.Error($"[MORV] A purchase callback failed: {ex}"); }
    }

    public static void Invoke(RewardedVideoResult? callback, bool success)
    {
        if (callback == null) return;
        try { callback(success); }
        catch (Exception ex) { Log.Error($"[MORV] A rewarded video callback failed: {ex}"); }
    }

    public static void Invoke(InterstitialVideoResult? callback, bool success)
    {
        if (callback == null) return;
        try { callback(success); }
        catch (Exception ex) { Log.Error($"[MORV] An interstitial callback failed: {ex}"); }
    }
}
