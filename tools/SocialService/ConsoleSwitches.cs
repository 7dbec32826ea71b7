namespace Skelvane.Tools.SocialService;

/// <summary>
/// Lines typed into the service's console while it runs: "offline" drops every connection (a client sees no
/// service, queues its scores and answers from what it stored), "online" brings back how it was started.
/// </summary>
public static class ConsoleSwitches
{
    public const string Help = "Type offline (drop every connection) or online (answer again) and Enter.";

    public static void Start(SocialServer server, ServiceFaults started)
    {
        Console.WriteLine(Help);
        var reading = new Thread(() => Read(server, started)) { IsBackground = true, Name = "service console" };
        reading.Start();
    }

    /// <summary>Applies one typed line; the text to print.</summary>
    public static string Apply(SocialServer server, ServiceFaults started, string line)
    {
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
