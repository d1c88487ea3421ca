using System.Collections;

namespace Kerbline.Engine.Tests;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> marks = new();
    }

    private static IEnumerator Waits(Runner r, object wait, string mark)
    {
        r.marks.Add("begin");
        yield return wait;
        r.marks.Add(mark + "@" + Time.frameCount);
    }

    [Fact]
    public void Next_frame_wait_resumes_in_the_following_frame_only()
    {
        using var host = new TestHost();
        var r = new SceneObject("r").AddComponent<Runner>();
        r.StartRoutine(Waits(r, null!, "resumed"));
        Assert.Equal(new[] { "begin" }, r.marks); // runs to its first wait at once
        host.Step();
        Assert.Equal("resumed@1", r.marks[^1]);
    }

    [Theory]
    [InlineData(1f, 0.5f, 30, true)]   // half a second at time scale 1: 30 frames of 1/60
    [InlineData(1f, 0.5f, 29, false)]
    [InlineData(0f, 0.5f, 120, false)] // game time stands still at time scale 0
    public void Game_seconds_follow_the_time_scale(float scale, float seconds, int frames, bool done)
    {
        using var host = new TestHost(1f / 60f);
        Time.timeScale = scale;
        var r = new SceneObject("r").AddComponent<Runner>();
        r.StartRoutine(Waits(r, new WaitForSeconds(seconds), "done"));
        host.Step(frames);
        Assert.Equal(done, r.marks.Count == 2);
    }

    [Fact]
    public void Real_seconds_pass_at_time_scale_zero()
    {
        using var host = new TestHost(0.1f);
        Time.timeScale = 0f;
        var r = new SceneObject("r").AddComponent<Runner>();
        r.StartRoutine(Waits(r, new WaitForSecondsRealtime(0.5f), "done"));
        host.Step(4);
        Assert.Single(r.marks);
        host.Step();
        Assert.Equal(2, r.marks.Count);
    }

    private sealed class EndOfFrameProbe : Component
    {
        public readonly List<string> marks = new();
        protected override void LateUpdate() => marks.Add("late");
        public IEnumerator Body()
        {
            yield return WaitForEndOfFrame.instance;
            marks.Add("end");
        }
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_update()
    {
        using var host = new TestHost();
        var p = new SceneObject("p").AddComponent<EndOfFrameProbe>();
        p.StartRoutine(p.Body());
        host.Step();
        Assert.Equal(new[] { "late", "end" }, p.marks);
    }

    [Fact]
    public void Until_condition_and_nested_routines_and_delayed_calls()
    {
        using var host = new TestHost();
        var r = new SceneObject("r").AddComponent<Runner>();
        var flag = false;
        r.StartRoutine(Waits(r, new WaitUntil(() => flag), "until"));
        var inner = r.StartRoutine(Waits(r, new WaitForSeconds(0.1f), "inner"));
        r.StartRoutine(Waits(r, inner, "outer"));
        var called = 0;
        r.Invoke(() => called++, 0.2f);
        host.Step(3);
        Assert.DoesNotContain(r.marks, m => m.StartsWith("until", StringComparison.Ordinal));
        flag = true;
        host.Step(20);
        Assert.Contains(r.marks, m => m.StartsWith("until", StringComparison.Ordinal));
        var innerAt = r.marks.FindIndex(m => m.StartsWith("inner", StringComparison.Ordinal));
        var outerAt = r.marks.FindIndex(m => m.StartsWith("outer", StringComparison.Ordinal));
        Assert.True(innerAt >= 0 && outerAt > innerAt);
        Assert.Equal(1, called);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stopall")]
    public void Routines_stop_with_their_object(string how)
    {
        using var host = new TestHost();
        var obj = new SceneObject("r");
        var r = obj.AddComponent<Runner>();
        var called = 0;
        r.StartRoutine(Waits(r, new WaitForSeconds(0.1f), "late"));
        r.Invoke(() => called++, 0.1f);
        switch (how)
        {
            case "deactivate": obj.SetActive(false); break;
            case "destroy": SceneObject.Destroy(obj); break;
            default: r.StopAllRoutines(); break;
        }
        host.Step(30);
        if (how == "deactivate") obj.SetActive(true);
        host.Step(30);
        Assert.Single(r.marks);
        Assert.Equal(0, called);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(0.5f)]
    public void A_scheduled_call_runs_in_the_frame_an_invoked_one_does(float delay)
    {
        using var host = new TestHost(1f / 60f);
        var r = new SceneObject("r").AddComponent<Runner>();
        r.Invoke(() => r.marks.Add("invoked@" + Time.frameCount), delay);
        r.Schedule(() => r.marks.Add("scheduled@" + Time.frameCount), delay);
        host.Step(40);
        Assert.Equal(2, r.marks.Count);
        Assert.Equal(r.marks[0].Replace("invoked", "scheduled", StringComparison.Ordinal), r.marks[1]);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stopall")]
    public void A_scheduled_call_stopped_with_its_object_never_runs_for_whoever_reuses_its_routine(string how)
    {
        using var host = new TestHost();
        var obj = new SceneObject("a");
        var a = obj.AddComponent<Runner>();
        var b = new SceneObject("b").AddComponent<Runner>();
        a.Schedule(() => a.marks.Add("a"), 0.1f);
        switch (how)
        {
            case "deactivate": obj.SetActive(false); break;
            case "destroy": SceneObject.Destroy(obj); break;
            default: a.StopAllRoutines(); break;
        }
        host.Step();
        // The stopped call's routine and wait are reused here; only b's call may run, once.
        b.Schedule(() => b.marks.Add("b"), 0.1f);
        b.StartPooledRoutine(Waits(b, new WaitForSeconds(0.2f), "waited"));
        host.Step(30);
        if (how == "deactivate") obj.SetActive(true);
        host.Step(30);
        Assert.Empty(a.marks);
        Assert.Equal(3, b.marks.Count);
        Assert.Equal(new[] { "begin", "b" }, b.marks.Take(2));
        Assert.StartsWith("waited@", b.marks[2], StringComparison.Ordinal);
    }

    [Fact]
    public void Calls_scheduled_again_and_again_make_no_garbage_once_warm()
    {
        using var host = new TestHost(1f / 60f);
        var r = new SceneObject("r").AddComponent<Runner>();
        var calls = 0;
        Action call = () => calls++;
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // A few calls in flight at once, as crashes and the keeper's probes overlap.
                if (i % 3 == 0) r.Schedule(call, 0.1f);
                host.Step();
            }
        }
        Frames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(3000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(calls, 1030, 1040);
    }
}
