using Skelvane.Engine;

namespace OrvastiSocial.Transport;

/// <summary>
/// The publisher SDK's internet-connection report: it follows the engine's reachability switch, looked at once a
/// frame, and tells its listeners when the connection comes and goes. Listeners are dropped by a new game host.
/// </summary>
public static class InternetConnection
{
    private static readonly StaticEvent<Action<bool>> Changed = new("InternetConnection.OnChanged");
    private static bool _lastConnected;

    static InternetConnection()
    {
        _lastConnected = IsConnected;
        GameHost.Resetting += () => _lastConnected = IsConnected;
        GameHost.AddSystem(FramePhase.BeginFrame, 60, Poll);
    }

    public static bool IsConnected => Application.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>Raised with the new state whenever the internet connection comes or goes.</summary>
    public static event Action<bool>? OnChanged { add => Changed.Add(value); remove => Changed.Remove(value); }

    private static void Poll()
    {
        bool now = IsConnected;
        if (now == _lastConnected) return;
        _lastConnected = now;
        var handlers = Changed.Handlers;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<bool>)handler)(now); }
            catch (Exception ex) { TaggedLog.Error("Orvasti", "A listener of the internet connection failed: " + ex.Message); }
        }
    }
}
