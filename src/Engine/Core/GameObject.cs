/*
 * Holds the component list and active state of one scene object, and offers searches over its own
 * components, its children, its parents and all objects known to Runtime. The constructor attaches
 * the Transform and places the object either under a parent or among Runtime's roots. Added
 * components pass through AddComponentInstance, which attaches, lists, announces and then wakes
 * them, in that order. Runtime does the work that spans objects, such as refreshing activity,
 * listing objects and keeping them across loads, while Template builds the instances.
 */
namespace Skelvane.Engine;

/// <summary>A scene object: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    /// <summary>
    /// The object's own switch only; ActiveInHierarchy combines it with the parents' state.
    /// </summary>
    private bool _activeSelf = true;
    private int _layer;

    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>The scene the object belongs to (its root's scene).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Raised after the object's layer changed (physics refreshes its contacts).</summary>
    public static event Action<GameObject>? LayerChanged;

    public GameObject(string name = "GameObject") : this(name, null, true) { }

    public GameObject(string name, Transform? parent, bool active = true)
    {
        Name = name;
        _activeSelf = active;
        Transform = new Transform();
        // The transform is wired by hand instead of through AddComponentInstance, so
        // ComponentAdded is not raised for it and Awoken has to be set here. It goes in first and
        // therefore sits at index 0 of the list.
        Transform.Attach(this);
        _components.Add(Transform);
        Transform.Awoken = true;
        // A parent that is already destroyed counts as no parent, and the object becomes a root.
        if (parent != null && parent.Exists())
        {
            Transform.SetParentInternal(parent, false);
            Scene = parent.GameObject.Scene;
            // An object created active under an inactive parent keeps ActiveSelf true but starts
            // with ActiveInHierarchy false, so components added to it are not woken yet.
            ActiveInHierarchy = active && parent.GameObject.ActiveInHierarchy;
        }
        else
        {
            Runtime.AddRoot(this);
            ActiveInHierarchy = active;
        }
    }

    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // Raised after the field is written, so handlers read the new layer; setting the same
            // layer again raises nothing.
            LayerChanged?.Invoke(this);
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public bool CompareTag(string tag) => Tag == tag;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        // Compares with the object's own flag, so the call still counts when a parent is inactive:
        // the flag is stored and Runtime works out what it means for the hierarchy.
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        Runtime.RefreshActive(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        // Abstract and foreign types are refused here with a clear message. The type also needs a
        // public parameterless constructor, or CreateInstance throws.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a concrete component type");
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponentInstance(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object {Name}");
        // Attaching and listing come before the event and Awake, so handlers and Awake can already
        // use GameObject and find the component with GetComponent.
        c.Attach(this);
        _components.Add(c);
        // Keeps StayHandlers equal to the number of listed handlers; RemoveComponentInternal is
        // the counterpart.
        if (c is ITriggerStayHandler) StayHandlers++;
        ComponentAdded?.Invoke(c);
        // On an inactive object the component is only attached and listed; its Awake waits for the
        // first activation.
        if (ActiveInHierarchy) Runtime.AwakeAndActivate(c);
        return c;
    }

    /// <summary>Raised when any component is added to any object (physics and rendering index themselves).</summary>
    public static event Action<Component>? ComponentAdded;

    internal void RemoveComponentInternal(Component c)
    {
        // The count drops only if the component was really in the list, so removing it twice does
        // not lower it twice.
        if (_components.Remove(c) && c is ITriggerStayHandler) StayHandlers--;
    }

    /// <summary>Components here that take trigger stays: physics reports stays only to objects that have one.</summary>
    internal int StayHandlers;

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        // Gives the first match in the order of adding. T may be an interface, and a component
        // that is only marked IsDestroying still matches.
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On failure the out value is null despite its non-nullable type, so check the result
        // before using it.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    public void GetComponents<T>(List<T> result) where T : class
    {
        // Appends without clearing the list; GetComponentsInParent relies on this to gather
        // several objects into one list.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) result.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object makes everything below it inactive, so the whole branch can be
        // skipped.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        // A disabled Behaviour found here is passed over, and the search goes on depth first
        // through the children in index order.
        if (own != null && (includeInactive || IsEnabledOrNotBehaviour(own))) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> result, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        // Here includeInactive concerns objects only: disabled behaviours on active objects are
        // listed either way. An object's own components come before those of its children.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) result.Add(t);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(result, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            // Skips this level but keeps climbing, because an inactive object can have an active
            // parent. With an inactive child under an active root, the child's own component is
            // ignored and the root's is returned.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        // Starts at the object itself, so its own matches come first and the root's last.
        for (var t = Transform; t != null; t = t.Parent)
            if (includeInactive || t.GameObject.ActiveInHierarchy)
                t.GameObject.GetComponents(result);
        return result.ToArray();
    }

    /// <summary>
    /// Plain components have no enabled flag and count as enabled. Only the behaviour's own flag is
    /// read, so callers check the object's activity separately.
    /// </summary>
    private static bool IsEnabledOrNotBehaviour(object c) => c is not Behaviour b || b.Enabled;

    // ---- finding ----

    /// <summary>First active object with this name in the loaded scenes and the persistent set.</summary>
    public static GameObject? Find(string name)
    {
        // Walks the objects until the first exact, case-sensitive match, so with duplicate names
        // the order of Runtime.AllObjects decides.
        foreach (var go in Runtime.AllObjects(false))
            if (go.Name == name) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in Runtime.AllObjects(false))
            if (go.Tag == tag) return go;
        return null;
    }

    /// <summary>
    /// The result is a snapshot array, empty when nothing carries the tag.
    /// </summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        Runtime.AllObjects(false).Where(g => g.Tag == tag).ToArray();

    /// <summary>First component of this type (or interface) on an active object in any loaded scene.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in Runtime.AllObjects(includeInactive))
        {
            var c = go.GetComponent<T>();
            // The one flag covers both cases: without it inactive objects are not walked and a
            // disabled behaviour is not returned.
            if (c != null && (includeInactive || IsEnabledOrNotBehaviour(c))) return c;
        }
        return null;
    }

    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        // Each component is tested on its own, so an object with two matching components adds two
        // entries.
        foreach (var go in Runtime.AllObjects(includeInactive))
            foreach (var c in go._components)
                if (c is T t && !c.IsDestroyed && (includeInactive || IsEnabledOrNotBehaviour(c))) result.Add(t);
        return result.ToArray();
    }

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => Runtime.MakePersistent(go);

    // ---- templates ----

    public static GameObject Instantiate(Template template, Transform? parent = null) =>
        template.Instantiate(parent, null, null, false);

    /// <summary>
    /// Passes the given position and rotation on to the template, where the other overloads pass
    /// null for both.
    /// </summary>
    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(parent, position, rotation, false);

    /// <summary>Instantiates and gives the first component of type T on the new object's root.</summary>
    public static T Instantiate<T>(Template template, Transform? parent = null) where T : class =>
        template.Instantiate(parent, null, null, false).GetComponent<T>()
        ?? throw new InvalidOperationException($"template {template.Name} has no {typeof(T).Name} on its root");
}
