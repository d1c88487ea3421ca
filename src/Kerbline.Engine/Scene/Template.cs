namespace Kerbline.Engine;

/// <summary>A named recipe for an object tree. Its name is its spawn key on the network.</summary>
public abstract class Template
{
    private static readonly Dictionary<string, Template> ByName = new();

    public string name { get; }

    protected Template(string name) => this.name = name;

    /// <summary>Builds the tree inactive under <paramref name="parent"/>, then activates it.</summary>
    public abstract Component InstantiateUntyped(Transform? parent);

    /// <summary>Makes the template findable by name, for spawns that arrive over the network.</summary>
    public static void Register(Template template) => ByName[template.name] = template;
    public static Template? Find(string templateName) => ByName.TryGetValue(templateName, out var t) ? t : null;
    internal static void Reset() => ByName.Clear();
}

/// <summary>
/// Builds an inactive object whose root carries a <typeparamref name="T"/>, lets the recipe configure it and its
/// children, then activates it: configuration is in place before any creation step runs.
/// </summary>
public sealed class Template<T> : Template where T : Component, new()
{
    private readonly Action<T> _configure;
    private readonly bool _ui;

    public Template(string name, Action<T> configure, bool ui = false) : base(name)
    {
        _configure = configure;
        _ui = ui;
    }

    public T Instantiate(Transform? parent = null)
    {
        var t = Build(parent);
        t.sceneObject.SetActive(true);
        return t;
    }

    public T Instantiate(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var t = Build(parent);
        t.transform.localRotation = rotation;
        t.transform.position = position;
        t.sceneObject.SetActive(true);
        return t;
    }

    /// <summary>Builds without activating; the caller activates when ready.</summary>
    public T Build(Transform? parent = null)
    {
        var root = new SceneObject(name, parent, active: false, ui: _ui);
        var t = root.AddComponent<T>();
        _configure(t);
        return t;
    }

    public override Component InstantiateUntyped(Transform? parent) => Instantiate(parent);
}
