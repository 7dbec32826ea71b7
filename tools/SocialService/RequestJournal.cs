using System.Text;

namespace Skelvane.Tools.SocialService;

/// <summary>One request as it arrived: the raw target keeps the client's escaping.</summary>
public sealed record JournalEntry(string Method, string Path, string RawTarget, string Host, string Body);

/// <summary>Every request the service received, in order (for tests and for looking at what a client sent).</summary>
public sealed class RequestJournal
{
    private readonly List<JournalEntry> _entries = [];
    private readonly object _gate = new();

    public IReadOnlyList<JournalEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public int Count
    {
        get { lock (_gate) return _entries.Count; }
    }

    public IReadOnlyList<JournalEntry> To(string path) => Entries.Where(e => e.Path == path).ToArray();

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    internal void Add(string method, string path, string rawTarget, string host, byte[] body)
    {
        var entry = new JournalEntry(method, path, rawTarget, host, Encoding.UTF8.GetString(body));
        lock (_gate) _entries.Add(entry);
    }
}
