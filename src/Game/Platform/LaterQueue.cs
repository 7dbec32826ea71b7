using Skelvane.Engine;

namespace Skelvane.Game.Platform;

/// <summary>
/// Callbacks held back to a later frame, so that platform answers never arrive inside the call that asked.
/// A failing callback is logged under the owner's tag and the rest still run.
/// </summary>
internal sealed class LaterQueue(string logTag, int capacity)
{
    private readonly List<(int frame, Action action)> _due = new(capacity);
    private readonly List<Action> _running = new(capacity);

    /// <summary>Runs <paramref name="action"/> on the first pump of a frame after <paramref name="afterFrame"/>.</summary>
    public void Add(int afterFrame, Action action) => _due.Add((afterFrame, action));

    public void Pump()
    {
        if (_due.Count == 0) return;
        int frame = Time.FrameCount;
        for (int i = 0; i < _due.Count; i++)
        {
            if (_due[i].frame >= frame) continue;
            _running.Add(_due[i].action);
            _due.RemoveAt(i--);
        }
        for (int i = 0; i < _running.Count; i++)
        {
            try { _running[i](); }
            catch (Exception ex) { Log.Error($"{logTag} {ex}"); }
        }
        _running.Clear();
    }

    public void Clear()
    {
        _due.Clear();
        _running.Clear();
    }
}
