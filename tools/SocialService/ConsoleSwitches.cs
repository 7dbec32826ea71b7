namespace Skelvane.Tools.SocialService;

/// <summary>
/// Lines typed into the service's console while it runs: "offline" drops every connection (a client sees no
/// service, queues its scores and answers from what it stored), "online" brings back how it was started, and
/// "reward TEAM REWARD N" posts a reward for N receivers into a team's chat.
/// </summary>
public static class ConsoleSwitches
{
    public const string Help = "Type offline (drop every connection), online (answer again) or reward TEAM REWARD N (a reward in a team's chat) and Enter.";

    public static void Start(SocialServer server, ServiceFaults started)
    {
        Console.WriteLine(Help);
        var reading = new Thread(() => Read(server, started)) { IsBackground = true, Name = "service console" };
        reading.Start();
    }

    /// <summary>Applies one typed line; the text to print.</summary>
    public static string Apply(SocialServer server, ServiceFaults started, string line)
    {
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (words.Length > 0 && words[0].Equals("reward", StringComparison.OrdinalIgnoreCase)) return Reward(server, words);
        switch (line.Trim().ToLowerInvariant())
        {
            case "offline":
                server.Faults = started with { Drop = true, OnlyPath = null };
                return "offline: every connection is dropped";
            case "online":
                server.Faults = started;
                return $"online: {started}";
            case "":
                return "";
            default:
                return Help;
        }
    }

    private static string Reward(SocialServer server, string[] words)
    {
        if (words.Length != 4 || !int.TryParse(words[3], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var receivers) || receivers < 1)
            return "reward takes a team id, a reward id and a number of receivers from 1: reward team-1 chest 3";
        return server.Chat.PostReward(words[1], words[2], receivers)
            ? $"reward {words[2]} for {receivers} posted in the chat of {words[1]}"
            : $"no team {words[1]}";
    }

    private static void Read(SocialServer server, ServiceFaults started)
    {
        string? line;
        while ((line = Console.ReadLine()) != null)
        {
            var answer = Apply(server, started, line);
            if (answer.Length > 0) Console.WriteLine(answer);
        }
    }
}
