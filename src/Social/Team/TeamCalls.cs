using OrvastiSocial.Transport;

namespace OrvastiSocial.Team;

internal static class TeamCalls
{
    /// <summary>True when the team operation succeeded; a team failure is logged under <paramref name="tag"/> and gives false.</summary>
    public static async Task<bool> Succeeded(string tag, string failureText, Func<Task> operation)
    {
        try
        {
            await operation();
            return true;
        }
        catch (TeamOperationException ex)
        {
            TaggedLog.Error(tag, failureText + ex.Message);
            return false;
        }
    }
}
