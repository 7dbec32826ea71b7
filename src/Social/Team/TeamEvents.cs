using OrvastiSocial.Transport;

namespace OrvastiSocial.Team;

/// <summary>Raises a team event so that one throwing subscriber neither silences the others nor fails the operation.</summary>
internal static class TeamEvents
{
    public static void Raise(Action? handlers, string tag, string eventName)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                TaggedLog.Error(tag, $"A subscriber of {eventName} failed: {ex.Message}");
            }
        }
    }
}
