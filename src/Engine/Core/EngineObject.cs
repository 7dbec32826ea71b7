namespace Skelvane.Engine;

/// <summary>Base of everything that lives in a scene (objects and components).</summary>
public abstract class EngineObject
{
    private static int _nextId;

    public int InstanceId { get; } = Interlocked.Increment(ref _nextId);

    public virtual string Name { get; set; } = "";

    /// <summary>True once the object is gone (destroyed at the end of the frame it was destroyed in, or at once).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was called; the object is removed at the end of the frame and gets no more callbacks.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Destroys an object or a component at the end of this frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delay > 0f) Runtime.DestroyLater(obj, delay);
        else Runtime.QueueDestroy(obj);
    }

    /// <summary>Destroys now; for tools and tests, never from inside a loop over the scene.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        Runtime.DestroyNow(obj);
        Runtime.ReleaseDestroyed();
    }

    public override string ToString() => $"{GetType().Name}({Name})";
}

public static class EngineObjectExt
{
    /// <summary>The one check for "still there": not null and not destroyed.</summary>
    public static bool Exists(this EngineObject? obj) => obj != null && !obj.IsDestroyed;

    /// <summary>Not null, not destroyed and not about to be destroyed.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj != null && !obj.IsDestroyed && !obj.IsDestroying;

    /// <summary>The object when it exists, else null (so that ?. and ?? can be used safely).</summary>
    public static T? OrNull<T>(this T? obj) where T : EngineObject => obj.Exists() ? obj : null;
}
