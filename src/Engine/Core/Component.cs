/*
 * Links a component to the object that holds it and forwards name, tag and component lookups
 * there. GameObject calls Attach while adding the component; until then the GameObject property
 * throws, and so does each member that goes through it. The Internal methods are lifecycle hooks
 * that Behaviour overrides to run its callbacks and to enter or leave the frame loop.
 */
namespace Skelvane.Engine;

/// <summary>A part of a scene object. Components that take part in the frame loop derive from <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>
    /// A component's constructor runs before Attach, so reading this there throws; Awake already
    /// finds it set.
    /// </summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        // Works unattached too: reading gives an empty string and writing is dropped.
        get => _gameObject?.Name ?? "";
        set { if (_gameObject != null) _gameObject.Name = value; }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal void Attach(GameObject go) => _gameObject = go;

    /// <summary>
    /// Until this is set, changing Behaviour.Enabled only stores the flag, and destruction skips
    /// OnDestroy.
    /// </summary>
    internal bool Awoken;

    /// <summary>Called when the component's object is first active (at once for an active object).</summary>
    internal virtual void InternalAwake() => Awoken = true;
    internal virtual void InternalActivate() { }
    internal virtual void InternalDeactivate() { }
    internal virtual void InternalDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
}
