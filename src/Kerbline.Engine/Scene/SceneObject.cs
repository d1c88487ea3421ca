namespace Kerbline.Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a transform and components.
/// Objects are created active as roots of the active scene unless told otherwise.
/// </summary>
public sealed class SceneObject
{
    private bool _activeSelf;
    private bool _activeInHierarchy;
    internal readonly List<Component> components = new();

    public string name;
    public string tag = "Untagged";
    /// <summary>Physics layer index (see <see cref="Layers"/>).</summary>
    public int layer;
    public Transform transform { get; }
    public Scene? scene { get; private set; }
    public bool destroyed { get; internal set; }
    internal bool destroyQueued;

    /// <summary>
    /// Makes the transform of a UI object. The UI builds on the scene, so it puts its own transform in here as the
    /// engine loads; the scene knows only that a UI object's transform is some kind of <see cref="Transform"/>.
    /// </summary>
    internal static Func<Transform> uiTransform = () => throw new InvalidOperationException("The UI has not registered its transform");

    public SceneObject(string name = "Object", Transform? parent = null, bool active = true, bool ui = false)
    {
        this.name = name;
        transform = ui ? uiTransform() : new Transform();
        transform.sceneObject = this;
        _activeSelf = active;
        if (parent != null)
        {
            scene = parent.sceneObject.scene;
            parent.children.Add(transform);
            SetParentInternal(parent);
            _activeInHierarchy = active && parent.sceneObject._activeInHierarchy;
        }
        else
        {
            scene = SceneManager.sceneForNewObjects;
            scene.AddRoot(this);
            _activeInHierarchy = active;
        }
    }

    // A fresh object needs no world-position fix-up, so it skips SetParent.
    private void SetParentInternal(Transform parent) => transform.InitParent(parent);

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    public void SetActive(bool value)
    {
        if (destroyed || _activeSelf == value) return;
        var was = _activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool was)
    {
        var now = _activeSelf && (transform.parent == null || transform.parent.sceneObject._activeInHierarchy);
        if (now == was) return;
        if (now) Activate(); else Deactivate();
    }

    private void Activate()
    {
        _activeInHierarchy = true;
        for (var i = 0; i < components.Count; i++) components[i].OnObjectActivated();
        var kids = transform.children;
        for (var i = 0; i < kids.Count; i++)
        {
            var child = kids[i].sceneObject;
            if (child._activeSelf && !child._activeInHierarchy && !child.destroyed) child.Activate();
        }
    }

    private void Deactivate()
    {
        _activeInHierarchy = false;
        for (var i = 0; i < components.Count; i++) components[i].OnObjectDeactivated();
        var kids = transform.children;
        for (var i = 0; i < kids.Count; i++)
        {
            var child = kids[i].sceneObject;
            if (child._activeInHierarchy) child.Deactivate();
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' was destroyed");
        var c = new T();
        c.Attach(this);
        components.Add(c);
        if (_activeInHierarchy) c.OnObjectActivated();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var kids = transform.children;
        for (var i = 0; i < kids.Count; i++)
        {
            var found = kids[i].sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var kids = transform.children;
        for (var i = 0; i < kids.Count; i++) kids[i].sceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void MoveToScene(Scene? target)
    {
        scene = target;
        var kids = transform.children;
        for (var i = 0; i < kids.Count; i++) kids[i].sceneObject.MoveToScene(target);
    }

    internal void MoveRootToScene(Scene target)
    {
        scene?.RemoveRoot(this);
        MoveToScene(target);
        target.AddRoot(this);
    }

    /// <summary>Destroys the object and its subtree at the end of this frame.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed || obj.destroyQueued) return;
        if (delay > 0f)
        {
            World.ScheduleDelayedDestroy(obj, Time.time + delay);
            return;
        }
        obj.destroyQueued = true;
        World.QueueDestroy(obj);
    }

    /// <summary>Removes a single component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.destroyed) return;
        World.QueueDestroy(component);
    }

    /// <summary>Destroys now; for tools and tests, never inside a walk over the scene.</summary>
    public static void DestroyImmediate(SceneObject obj) => obj.DestroyNow();

    internal void DestroyNow()
    {
        if (destroyed) return;
        if (_activeInHierarchy) Deactivate();
        DestroySubtree();
        if (transform.parent != null) transform.parent.children.Remove(transform);
        else scene?.RemoveRoot(this);
    }

    private void DestroySubtree()
    {
        for (var i = transform.children.Count - 1; i >= 0; i--) transform.children[i].sceneObject.DestroySubtree();
        for (var i = components.Count - 1; i >= 0; i--) components[i].DestroyNow();
        destroyed = true;
    }

    /// <summary>Keeps the object (a root) alive across scene changes.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.transform.root.sceneObject;
        if (root.scene != SceneManager.persistentScene) root.MoveRootToScene(SceneManager.persistentScene);
    }

    public static T Instantiate<T>(Template<T> template, Transform? parent = null) where T : Component, new() => template.Instantiate(parent);

    public override string ToString() => name;
}
