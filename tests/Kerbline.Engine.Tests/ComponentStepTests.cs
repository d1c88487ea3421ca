namespace Kerbline.Engine.Tests;

public class ComponentStepTests
{
    private sealed class Recorder : Component
    {
        public static readonly List<string> log = new();
        public string id = "";
        protected override void Awake() => log.Add(id + ".Awake");
        protected override void OnEnable() => log.Add(id + ".OnEnable");
        protected override void Start() => log.Add(id + ".Start");
        protected override void FixedUpdate() => log.Add(id + ".FixedUpdate");
        protected override void Update() => log.Add(id + ".Update");
        protected override void LateUpdate() => log.Add(id + ".LateUpdate");
        protected override void OnDisable() => log.Add(id + ".OnDisable");
        protected override void OnDestroy() => log.Add(id + ".OnDestroy");
    }

    private sealed class Spawner : Component
    {
        public SceneObject? spawned;
        protected override void Update()
        {
            if (spawned != null) return;
            spawned = new SceneObject("late", active: false);
            spawned.AddComponent<Recorder>().id = "late";
            spawned.SetActive(true);
        }
    }

    private class LateOnly : Component
    {
        public static readonly List<string> log = new();
        protected override void LateUpdate() => log.Add(GetType().Name + ".LateUpdate");
    }

    private sealed class InheritsLate : LateOnly { }

    private sealed class NoSteps : Component { }

    [Fact]
    public void A_step_runs_for_a_class_that_overrides_it_or_inherits_an_override_and_only_that_step()
    {
        using var host = new TestHost(frameTime: 0.02f);
        LateOnly.log.Clear();
        var obj = new SceneObject("steps", active: false);
        var late = obj.AddComponent<LateOnly>();
        var inherited = obj.AddComponent<InheritsLate>();
        var none = obj.AddComponent<NoSteps>();
        obj.SetActive(true);
        host.Step();
        host.Step();
        Assert.Equal(new[] { "LateOnly.LateUpdate", "InheritsLate.LateUpdate", "LateOnly.LateUpdate", "InheritsLate.LateUpdate" }, LateOnly.log);
        Assert.Equal(StepFlags.LateUpdate, late.steps);
        Assert.Equal(StepFlags.LateUpdate, inherited.steps);
        Assert.Equal(StepFlags.None, none.steps);
    }

    [Fact]
    public void Steps_run_in_the_frame_order_and_start_comes_before_the_first_physics_step()
    {
        using var host = new TestHost(frameTime: 0.02f);
        Recorder.log.Clear();
        var obj = new SceneObject("a", active: false);
        var r = obj.AddComponent<Recorder>();
        r.id = "a";
        Assert.Empty(Recorder.log); // inactive: the creation step waits
        obj.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.log);

        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.log);

        Recorder.log.Clear();
        SceneObject.Destroy(obj);
        Assert.Empty(Recorder.log); // destruction waits for the end of the frame
        host.Step();
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Recorder.log);
        Assert.True(obj.destroyed);
        host.Step();
        Assert.Equal(5, Recorder.log.Count);
    }

    [Fact]
    public void A_component_created_during_update_starts_next_frame_before_its_first_update()
    {
        using var host = new TestHost();
        Recorder.log.Clear();
        var spawner = new SceneObject("s").AddComponent<Spawner>();
        host.Step();
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Recorder.log);
        host.Step();
        Assert.Equal("late.Start", Recorder.log[2]);
        Assert.Contains("late.Update", Recorder.log);
        Assert.NotNull(spawner.spawned);
    }

    [Fact]
    public void Activation_cascades_through_the_hierarchy_and_respects_own_flags()
    {
        using var host = new TestHost();
        Recorder.log.Clear();
        var root = new SceneObject("root", active: false);
        var child = new SceneObject("child", root.transform);
        var hidden = new SceneObject("hidden", child.transform, active: false);
        child.AddComponent<Recorder>().id = "child";
        hidden.AddComponent<Recorder>().id = "hidden";
        Assert.False(child.activeInHierarchy);

        root.SetActive(true);
        Assert.True(child.activeInHierarchy);
        Assert.False(hidden.activeInHierarchy);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, Recorder.log);

        root.SetActive(false);
        Assert.Equal("child.OnDisable", Recorder.log[^1]);
        hidden.SetActive(true); // parent chain still inactive
        Assert.False(hidden.activeInHierarchy);
        Assert.DoesNotContain("hidden.Awake", Recorder.log);

        // Re-parenting under an active object activates it.
        var live = new SceneObject("live");
        child.transform.SetParent(live.transform);
        Assert.True(child.activeInHierarchy);
        Assert.True(hidden.activeInHierarchy);
        Assert.Contains("hidden.Awake", Recorder.log);
    }

    [Fact]
    public void Disabling_a_component_stops_its_steps_but_not_its_siblings()
    {
        using var host = new TestHost();
        Recorder.log.Clear();
        var obj = new SceneObject("o");
        var a = obj.AddComponent<Recorder>();
        a.id = "a";
        obj.AddComponent<Recorder>().id = "b";
        host.Step();
        Recorder.log.Clear();
        a.enabled = false;
        host.Step();
        Assert.Equal(new[] { "a.OnDisable", "b.Update", "b.LateUpdate" }, Recorder.log.Where(l => !l.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Sibling_order_and_world_transforms_follow_the_hierarchy()
    {
        using var host = new TestHost();
        var parent = new SceneObject("p");
        var a = new SceneObject("a", parent.transform);
        var b = new SceneObject("b", parent.transform);
        b.transform.SetAsFirstSibling();
        Assert.Equal(0, b.transform.GetSiblingIndex());
        Assert.Equal(1, a.transform.GetSiblingIndex());

        parent.transform.localPosition = new System.Numerics.Vector3(10, 0, 0);
        parent.transform.localEulerAngles = new System.Numerics.Vector3(0, 0, 90);
        a.transform.localPosition = new System.Numerics.Vector3(1, 0, 0);
        var world = a.transform.position;
        Assert.Equal(10f, world.X, 4);
        Assert.Equal(1f, world.Y, 4);
        Assert.Equal(90f, a.transform.eulerAngles.Z, 3);

        a.transform.SetParent(null); // world position stays
        Assert.Equal(10f, a.transform.localPosition.X, 4);
        Assert.Equal(1f, a.transform.localPosition.Y, 4);
    }
}
