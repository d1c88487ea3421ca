namespace Kerbline.Engine.Tests;

public class SceneLoadTests
{
    private sealed class Marker : Component
    {
        public static int destroyedCount;
        protected override void OnDestroy() => destroyedCount++;
    }

    [Fact]
    public void An_async_load_reports_rising_progress_ending_at_exactly_one_and_keeps_survivors()
    {
        using var host = new TestHost();
        Marker.destroyedCount = 0;
        SceneManager.Register(0, "menu", s => new SceneObject("menu-root").AddComponent<Marker>());
        SceneManager.Register(1, "race", s => new SceneObject("race-root"));
        host.LoadScene(0);
        var survivor = new SceneObject("survivor");
        SceneObject.DontDestroyOnLoad(survivor);

        var load = SceneManager.LoadSceneAsync(1);
        var seen = new List<float> { load.progress };
        while (!load.isDone)
        {
            host.Step();
            seen.Add(load.progress);
        }
        Assert.Equal(0f, seen[0]);
        Assert.Equal(1f, seen[^1]);
        for (var i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        Assert.Equal(1, SceneManager.activeScene.buildIndex);
        Assert.NotNull(SceneManager.activeScene.Find("race-root"));
        Assert.Null(SceneManager.activeScene.Find("menu-root"));
        Assert.Equal(1, Marker.destroyedCount);
        Assert.False(survivor.destroyed);
        Assert.Same(SceneManager.persistentScene, survivor.scene);
    }

    [Fact]
    public void A_load_held_by_allow_scene_activation_waits_at_ninety_percent()
    {
        using var host = new TestHost();
        SceneManager.Register(0, "a", _ => { });
        SceneManager.Register(1, "b", _ => { });
        host.LoadScene(0);
        var load = SceneManager.LoadSceneAsync(1);
        load.allowSceneActivation = false;
        host.Step(10);
        Assert.Equal(0.9f, load.progress, 3);
        Assert.Equal(0, SceneManager.activeScene.buildIndex);
        load.allowSceneActivation = true;
        host.Step();
        Assert.True(load.isDone);
        Assert.Equal(1f, load.progress);
    }

    private sealed class Probe : Component
    {
        public int awakeValue = -1;
        public int configured;
        protected override void Awake() => awakeValue = configured;
    }

    [Fact]
    public void A_template_is_configured_before_its_creation_step()
    {
        using var host = new TestHost();
        var template = new Template<Probe>("probe", p =>
        {
            p.configured = 7;
            new SceneObject("child", p.transform);
        });
        var parent = new SceneObject("parent");
        var made = template.Instantiate(parent.transform);
        Assert.Equal(7, made.awakeValue);
        Assert.Equal("probe", made.name);
        Assert.Same(parent.transform, made.transform.parent);
        Assert.True(made.transform.GetChild(0).sceneObject.activeInHierarchy);
    }
}
