using Skelvane.Engine;

namespace OrvastiSocial.Transport;

/// <summary>The publisher SDK's tagged logger: every line starts with its tag in brackets.</summary>
public static class TaggedLog
{
    public static void Debug(string tag, string message) => Log.Debug($"[{tag}] {message}");
    public static void Info(string tag, string message) => Log.Info($"[{tag}] {message}");
    public static void Warning(string tag, string message) => Log.Warning($"[{tag}] {message}");
    public static void Error(string tag, string message) => Log.Error($"[{tag}] {message}");
}
