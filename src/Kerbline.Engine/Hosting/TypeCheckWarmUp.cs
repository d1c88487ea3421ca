using System.Runtime.CompilerServices;

namespace Kerbline.Engine;

/// <summary>
/// Grows the runtime's cache of type checks to its full size while a scene loads, rather than in the middle of
/// one that plays.
/// </summary>
/// <remarks>
/// A type check made by shared generic code (<see cref="SceneObject.GetComponent{T}"/>, a component stored into
/// a list of a base type) remembers its answer in a process-wide table of the runtime's. The table starts small
/// and doubles, a new array of about 24 bytes per place, whenever a new pair of types finds its corner of it
/// full: the Native AOT runtime's grows from 128 places to 4,096, and a race met it growing by 24 KB at the car's
/// first contact. Once at full size it replaces old answers instead, and never allocates again. Here every
/// component type of the loaded scenes is checked against the engine's component and handler types, pairs the
/// game does check, until the table's last growth is seen on this thread. Once per process; a runtime whose
/// table is already full, or larger, just answers the checks.
/// </remarks>
public static class TypeCheckWarmUp
{
    // The Native AOT runtime's largest table: 4,096 places of 24 bytes, and one more for its own data.
    private const long fullTableBytes = 4096L * 24;

    private static bool _done;
    // Where the answers go, so that the checks are made.
    private static int _answers;

    /// <summary>Checks the loaded scenes' component types (the active scene's and the survivors'); once per process.</summary>
    public static void Run()
    {
        if (_done) return;
        _done = true;
        var seen = new HashSet<Type>();
        var sources = new List<object>();
        var found = new List<Component>();
        Collect(SceneManager.activeScene.GetRootObjects(), seen, sources, found);
        Collect(SceneManager.persistentScene.GetRootObjects(), seen, sources, found);
        _ = Check<Component>(sources) || Check<Renderer>(sources) || Check<Collider2D>(sources)
            || Check<Rigidbody2D>(sources) || Check<Graphic>(sources) || Check<Selectable>(sources)
            || Check<LayoutGroup>(sources) || Check<HorizontalOrVerticalLayoutGroup>(sources) || Check<Image>(sources)
            || Check<RawImage>(sources) || Check<Text>(sources) || Check<Button>(sources) || Check<Toggle>(sources)
            || Check<Slider>(sources) || Check<InputField>(sources) || Check<ScrollRect>(sources)
            || Check<Canvas>(sources) || Check<CanvasGroup>(sources) || Check<Camera>(sources)
            || Check<RectMask2D>(sources) || Check<Mask>(sources) || Check<LayoutElement>(sources)
            || Check<ContentSizeFitter>(sources) || Check<SpriteRenderer>(sources) || Check<LineRenderer>(sources)
            || Check<TrailRenderer>(sources) || Check<ModelRenderer>(sources) || Check<ParticleEmitter>(sources)
            || Check<AudioSource>(sources) || Check<BoxCollider2D>(sources) || Check<CircleCollider2D>(sources)
            || Check<PolygonCollider2D>(sources) || Check<IPointerClickHandler>(sources)
            || Check<IPointerDownHandler>(sources) || Check<IPointerUpHandler>(sources)
            || Check<IPointerEnterHandler>(sources) || Check<IPointerExitHandler>(sources)
            || Check<IDragHandler>(sources) || Check<IBeginDragHandler>(sources) || Check<IEndDragHandler>(sources)
            || Check<IInitializePotentialDragHandler>(sources) || Check<IScrollHandler>(sources)
            || Check<ISelectHandler>(sources) || Check<IDeselectHandler>(sources) || Check<IHitTestFilter>(sources)
            || Check<IComparable>(sources) || Check<IDisposable>(sources);
    }

    private static void Collect(IReadOnlyList<SceneObject> roots, HashSet<Type> seen, List<object> sources, List<Component> found)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            found.Clear();
            roots[i].GetComponentsInChildren(found, includeInactive: true);
            foreach (var c in found)
                if (seen.Add(c.GetType())) sources.Add(c);
        }
    }

    // True once the table's last growth was seen. Shared generic code, as the game's own checks are, and kept
    // out of line so that the check stays one of the runtime's cached ones.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool Check<T>(List<object> sources) where T : class
    {
        for (var i = 0; i < sources.Count; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (sources[i] is T) _answers++;
            if (GC.GetAllocatedBytesForCurrentThread() - before >= fullTableBytes) return true;
        }
        return false;
    }
}
