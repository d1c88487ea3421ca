using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Vehicle;

/// <summary>
/// The one keeper of the pooled effects for the whole run. It makes <see cref="defaultPoolSize"/> instances of
/// every variant at start and hands out idle ones; when every instance of a variant is running, it makes one
/// more, so the pools only ever grow.
/// </summary>
public sealed class VfxHolder : Component
{
    public static VfxHolder? instance { get; private set; }

    public VFXDataHolder vfxDataHolder = new();
    public int defaultPoolSize = 10;
    public VfxPool[] pools = [];

    private Dictionary<VfxType, int> decaysDictionary = new();
    private bool poolsBuilt;
    // Each broken template is reported once, not on every request for it.
    private readonly HashSet<string> reported = new();
    private readonly Action<Scene> _onSceneLoaded;

    public VfxHolder() => _onSceneLoaded = _ => ReplaceLost();

    /// <summary>Makes the holder with the content's effect table, unless one exists already.</summary>
    public static VfxHolder Create(VFXDataHolder data, int poolSize = 10)
    {
        if (IsAlive(instance)) return instance!;
        var obj = new SceneObject("VfxHolder", active: false);
        var holder = obj.AddComponent<VfxHolder>();
        holder.vfxDataHolder = data;
        holder.defaultPoolSize = poolSize;
        obj.SetActive(true);
        return holder;
    }

    protected override void Awake()
    {
        if (!SurvivingSingleton.Claim(this, instance)) return;
        instance = this;
        decaysDictionary = new Dictionary<VfxType, int>();
        SceneManager.sceneLoaded += _onSceneLoaded;
    }

    protected override void Start() => BuildPools();

    protected override void OnDestroy()
    {
        SceneManager.sceneLoaded -= _onSceneLoaded;
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Makes fresh instances in place of those that went with the scene they were attached to (sparks left on
    /// the road, marks on a car), while the next scene loads, rather than one by one in the middle of its race.
    /// </summary>
    public void ReplaceLost()
    {
        if (!poolsBuilt) return;
        for (var p = 0; p < pools.Length; p++)
        {
            var lists = pools[p].pool;
            for (var d = 0; d < lists.Length; d++)
            {
                var list = lists[d];
                for (var i = 0; i < list.Count; i++)
                {
                    if (!list[i].destroyed) continue;
                    var fresh = Make(p, d);
                    if (fresh == null) break;
                    list[i] = fresh;
                }
            }
        }
    }

    // Also run on the first request, so an effect asked for in the holder's first frame is not refused.
    private void BuildPools()
    {
        if (poolsBuilt) return;
        poolsBuilt = true;
        var data = vfxDataHolder.data;
        pools = new VfxPool[data.Length];
        for (var p = 0; p < data.Length; p++)
        {
            // The content loader allows each type once; should a table still list one twice, the first wins.
            decaysDictionary.TryAdd(data[p].type, p);
            var options = data[p].options;
            pools[p] = new VfxPool(data[p].type, options.Length);
            for (var d = 0; d < options.Length; d++)
            {
                for (var i = 0; i < defaultPoolSize; i++)
                {
                    if (AddVfx(p, d) == null) break;
                }
            }
        }
    }

    /// <summary>A new idle instance of variant <paramref name="decayIndex"/> of pool <paramref name="poolIndex"/>, appended to its list.</summary>
    public Vfx? AddVfx(int poolIndex, int decayIndex)
    {
        var v = Make(poolIndex, decayIndex);
        if (v != null) pools[poolIndex].pool[decayIndex].Add(v);
        return v;
    }

    private Vfx? Make(int poolIndex, int decayIndex)
    {
        var pair = vfxDataHolder.data[poolIndex];
        var template = pair.options[decayIndex];
        if (template == null)
        {
            var missing = decayIndex < pair.optionNames.Length ? pair.optionNames[decayIndex] : "?";
            if (reported.Add(missing)) Log.Error($"Effect {pair.type}: no template named \"{missing}\"; the effect is not shown");
            return null;
        }
        var made = template.InstantiateUntyped(transform);
        var v = made as Vfx ?? made.GetComponent<Vfx>();
        if (v == null)
        {
            if (reported.Add(template.name)) Log.Error($"Effect {pair.type}: template \"{template.name}\" carries no effect; the effect is not shown");
            Destroy(made.sceneObject);
            return null;
        }
        v.type = pair.type;
        v.Initialize(this);
        return v;
    }

    /// <summary>An idle instance of <paramref name="type"/>, not yet started; none without content or when it is not a <typeparamref name="T"/>.</summary>
    public T? GetVfx<T>(VfxType type, int decayIndex) where T : Vfx
    {
        BuildPools();
        if (pools.Length == 0) return null;
        if (!decaysDictionary.TryGetValue(type, out var p)) return null;
        var lists = pools[p].pool;
        if (lists.Length == 0) return null;
        if ((uint)decayIndex >= (uint)lists.Length)
        {
            if (decayIndex != -1) Log.Warning($"Effect {type}: variant {decayIndex} does not exist; taking a random one");
            decayIndex = lists.Length == 1 ? 0 : Utils.rng.Range(0, lists.Length);
        }
        var list = lists[decayIndex];
        Vfx? found = null;
        for (var i = 0; i < list.Count; i++)
        {
            var v = list[i];
            if (v.destroyed)
            {
                // It went with the scene object it was attached to; a fresh one takes its place in the list,
                // so repeated races do not pile up dead entries in front of the live ones.
                var fresh = Make(p, decayIndex);
                if (fresh == null) return null;
                list[i] = fresh;
                found = fresh;
                break;
            }
            if (!v.isActive)
            {
                found = v;
                break;
            }
        }
        found ??= AddVfx(p, decayIndex);
        return found as T;
    }

    public Vfx? ShowVfx(VfxType type, Transform target, Vector3 offset, int decayIndex, float rotation, float customDuration)
    {
        var v = GetVfx<Vfx>(type, decayIndex);
        if (v == null) return null;
        if (customDuration != 0f) v.StartVfx(target, offset, rotation, customDuration);
        else v.StartVfx(target, offset, rotation);
        return v;
    }

    public Vfx? ShowVfx(VfxType type, Transform target) => ShowVfx(type, target, Vector3.Zero, -1, 0f, 0f);

    /// <summary>Placed at the holder's position plus <paramref name="position"/>, under the holder.</summary>
    public Vfx? ShowVfx(VfxType type, Vector3 position) => ShowVfx(type, transform, position, -1, 0f, 0f);

    /// <summary>Instances made for a variant so far, running or idle.</summary>
    public int PoolCount(VfxType type, int decayIndex) =>
        decaysDictionary.TryGetValue(type, out var p) && (uint)decayIndex < (uint)pools[p].pool.Length ? pools[p].pool[decayIndex].Count : 0;

    internal static void ResetForNewProcess() => instance = null;
}
