using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Vehicle;

/// <summary>
/// Keeps the camera rigs that UI images show, for the whole program: places them side by side far away from
/// the road, shares a rig between images that ask for the same key and destroys it with its last image.
/// </summary>
public sealed class Camera3DManager : Component
{
    /// <summary>Far below the road and away from the race's origin, so rigs never film the race.</summary>
    public static readonly Vector3 defaultPosition = new(-50000f, -50000f, 0f);

    public static Camera3DManager? instance { get; private set; }

    public Vector3 currentPosition;
    public readonly Dictionary<string, Camera3DItem> items = new();
    public readonly Dictionary<Camera3DItem, List<SceneObject>> itemsToContent = new();

    // The key a template's copies carry when the template configures one; learnt from its first copy.
    private readonly Dictionary<Template, string> templateKeys = new();

    /// <summary>The manager, made at <see cref="defaultPosition"/> the first time one is needed.</summary>
    public static Camera3DManager GetOrCreate()
    {
        if (instance != null && !instance.destroyed) return instance;
        var obj = new SceneObject("Camera3DManager", active: false);
        obj.transform.position = defaultPosition;
        var manager = obj.AddComponent<Camera3DManager>();
        obj.SetActive(true);
        return manager;
    }

    protected override void Awake()
    {
        if (!SurvivingSingleton.Claim(this, instance)) return;
        instance = this;
        currentPosition = transform.position;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The rig to show for a template: the shared one under its key unless a new one is forced.</summary>
    public Camera3DItem? GetItem(Template item, bool forceNew)
    {
        if (!forceNew && templateKeys.TryGetValue(item, out var known) && items.TryGetValue(known, out var shared) && !shared.destroyed)
            return shared;
        var copy = SpawnItem(item, forceNew);
        if (copy == null) return null;
        items[copy.key] = copy;
        return copy;
    }

    /// <summary>A new, placed copy of a rig template.</summary>
    public Camera3DItem? SpawnItem(Template item, bool forceNewKey)
    {
        if (item.InstantiateUntyped(transform) is not Camera3DItem copy)
        {
            Log.Error($"Template '{item.name}' does not build a camera rig; nothing is shown");
            return null;
        }
        if (!copy.keyGenerated) templateKeys[item] = copy.key;
        copy.Init();
        if (forceNewKey) copy.GetKey();
        copy.transform.position = currentPosition;
        currentPosition.X += copy.GetCameraSize().X;
        return copy;
    }

    public void JoinToItem(SceneObject go, Camera3DItem item)
    {
        if (!itemsToContent.TryGetValue(item, out var list))
        {
            list = new List<SceneObject>(2);
            itemsToContent.Add(item, list);
        }
        list.Add(go);
    }

    /// <summary>Releases an image; the rig it leaves without any image is destroyed.</summary>
    public void RemoveFromItem(SceneObject go)
    {
        Camera3DItem? emptied = null;
        foreach (var (rig, list) in itemsToContent)
        {
            list.Remove(go);
            if (list.Count == 0)
            {
                emptied = rig;
                break;
            }
        }
        if (emptied == null) return;
        itemsToContent.Remove(emptied);
        if (items.TryGetValue(emptied.key, out var stored) && stored == emptied) items.Remove(emptied.key);
        SceneObject.Destroy(emptied.sceneObject);
    }

    /// <summary>Forgets the manager, as a new process would.</summary>
    internal static void ResetForNewProcess() => instance = null;
}
