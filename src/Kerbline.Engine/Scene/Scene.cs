namespace Kerbline.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    public string name { get; }
    /// <summary>-1 for the scene of survivors.</summary>
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public IReadOnlyList<SceneObject> GetRootObjects() => roots;

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        roots.Remove(o);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    /// <summary>Finds a live object by name anywhere in this scene.</summary>
    public SceneObject? Find(string objectName)
    {
        foreach (var r in roots)
        {
            var found = Find(r.transform, objectName);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? Find(Transform t, string objectName)
    {
        if (t.sceneObject.name == objectName && !t.sceneObject.destroyed) return t.sceneObject;
        for (var i = 0; i < t.childCount; i++)
        {
            var f = Find(t.GetChild(i), objectName);
            if (f != null) return f;
        }
        return null;
    }

    internal void Unload()
    {
        isLoaded = false;
        foreach (var r in roots.ToArray()) r.DestroyNow();
        roots.Clear();
    }

    public override string ToString() => $"{name} ({buildIndex})";
}
