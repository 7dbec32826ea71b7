/*
 * Carries analytics calls from Orvasti.Send, which logs each record first, to the attached sinks;
 * the capturing sink stores them under a lock until cleared.
 */
namespace Skelvane.Game.Platform;

public enum OrvastiAnalyticsKind { Event, Transaction, LevelStarted, LevelCompleted, LevelFailed }

/// <summary>One analytics call as the publisher SDK received it.</summary>
public sealed record OrvastiAnalyticsRecord(
    OrvastiAnalyticsKind Kind,
    string Name,
    int Level,
    string LevelId,
    IReadOnlyDictionary<string, object> Parameters,
    long Amount = 0,
    long FinalAmount = 0,
    string Source = "");

public interface IOrvastiAnalyticsSink
{
    /// <summary>
    /// Runs inside the game's analytics call; Orvasti.Send swallows exceptions from here without
    /// logging them.
    /// </summary>
    void Write(OrvastiAnalyticsRecord record);
}

/// <summary>Keeps every analytics call in memory, for tests.</summary>
public sealed class CapturingAnalyticsSink : IOrvastiAnalyticsSink, IDisposable
{
    private readonly List<OrvastiAnalyticsRecord> _records = [];

    public CapturingAnalyticsSink(bool attach = true)
    {
        if (attach) Orvasti.AddAnalyticsSink(this);
    }

    public IReadOnlyList<OrvastiAnalyticsRecord> Records
    {
        // The copy lets callers enumerate while Write adds records; later ones do not appear in
        // it.
        get { lock (_records) return _records.ToArray(); }
    }

    public void Write(OrvastiAnalyticsRecord record)
    {
        lock (_records) _records.Add(record);
    }

    public void Clear()
    {
        lock (_records) _records.Clear();
    }

    /// <summary>
    /// Only detaches the sink; records already captured stay readable.
    /// </summary>
    public void Dispose() => Orvasti.RemoveAnalyticsSink(this);
}
