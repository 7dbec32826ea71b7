namespace Skelvane.Tools.SocialService;

/// <summary>
/// How the service misbehaves, so a client can be seen handling it: answer late, answer with a given status
/// (and body), drop the connection without an answer, or answer 200 with a body that is not JSON. Applies to
/// every request, or to those whose path starts with <see cref="OnlyPath"/>.
/// </summary>
public sealed record ServiceFaults
{
    public static readonly ServiceFaults None = new();

    public TimeSpan Delay { get; init; }
    public int? FailStatus { get; init; }
    public string? FailBody { get; init; }
    public bool Drop { get; init; }
    public bool Malformed { get; init; }
    public string? OnlyPath { get; init; }

    /// <summary>The body sent by <see cref="Malformed"/>: a record cut off halfway.</summary>
    public const string MalformedBody = "{\"player_name\": \"Tru";

    public bool AppliesTo(string path) => OnlyPath == null || path.StartsWith(OnlyPath, StringComparison.Ordinal);

    public bool IsNone => Delay <= TimeSpan.Zero && FailStatus == null && !Drop && !Malformed;

    public override string ToString()
    {
        var parts = new List<string>();
        if (Delay > TimeSpan.Zero) parts.Add($"answers after {Delay.TotalSeconds:0.###} s");
        if (FailStatus is int s) parts.Add($"answers {s}{(FailBody != null ? " with a body" : "")}");
        if (Drop) parts.Add("drops the connection");
        if (Malformed) parts.Add("sends malformed bodies");
        if (OnlyPath != null) parts.Add($"only under {OnlyPath}");
        return parts.Count == 0 ? "behaves" : string.Join(", ", parts);
    }
}
