using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Presentation;

namespace Kerbline.Tests;

public sealed class PresentationEventTests : IDisposable
{
    private const float Frame = 0.05f;
    private readonly GameRandom _savedRng = Utils.rng;
    private readonly GameMode _savedMode = GameManager.gameMode;

    public PresentationEventTests() => Utils.rng = new GameRandom(7);

    public void Dispose()
    {
        Utils.rng = _savedRng;
        GameManager.gameMode = _savedMode;
    }

    /// <summary>Game times at which each event fired, by event number.</summary>
    private sealed class Record
    {
        public readonly List<(int id, float at)> fired = new();
        public Action Of(int id) => () => fired.Add((id, Time.time));
        public float[] TimesOf(int id) => fired.Where(f => f.id == id).Select(f => f.at).ToArray();
        public int[] Order => fired.Select(f => f.id).ToArray();
    }

    private static AdvancedTimingEvent[] Events(Record log, params float[] times)
    {
        var set = new AdvancedTimingEvent[times.Length];
        for (var i = 0; i < times.Length; i++)
        {
            set[i] = new AdvancedTimingEvent { time = times[i] };
            set[i].onTimerEnd.AddListener(log.Of(i));
        }
        return set;
    }

    private static AdvancedTimingEventsSet Sequence(Record log, bool onStart, out SceneObject obj, params float[] times)
    {
        obj = new SceneObject("sequence", null, active: false);
        var seq = obj.AddComponent<AdvancedTimingEventsSet>();
        seq.onStart = onStart;
        seq.eventsSet = Events(log, times);
        obj.SetActive(true);
        return seq;
    }

    private static void AssertTimes(float[] expected, float[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++) Assert.InRange(actual[i], expected[i] - 1e-3f, expected[i] + Frame + 1e-3f);
    }

    [Theory]
    [InlineData(-1f, new[] { 1f, 3f, 6f })]
    // Forced on at 0.5 s: the first fires at once and never again, the rest follow from there.
    [InlineData(0.5f, new[] { 0.5f, 2.5f, 5.5f })]
    public void A_sequence_fires_each_event_its_time_after_the_previous(float forceAt, float[] expected)
    {
        using var host = new TestHost(Frame);
        var log = new Record();
        var seq = Sequence(log, false, out _, 1f, 2f, 3f);
        Assert.Equal(6f, seq.TotalSetExecutionTime());
        seq.StartTimer();
        if (forceAt >= 0f)
        {
            host.AdvanceSeconds(forceAt);
            seq.ForceNext();
        }
        host.AdvanceSeconds(8f);
        Assert.Equal(new[] { 0, 1, 2 }, log.Order);
        AssertTimes(expected, log.fired.Select(f => f.at).ToArray());
        seq.ForceNext(); // over: nothing is pending, nothing fires again
        Assert.Equal(3, log.fired.Count);
    }

    [Fact]
    public void Restarting_a_running_sequence_fires_nothing_and_begins_again()
    {
        using var host = new TestHost(Frame);
        var log = new Record();
        var seq = Sequence(log, false, out _, 1f, 2f);
        seq.StartTimer();
        host.AdvanceSeconds(2f);
        seq.StartTimer();
        host.AdvanceSeconds(5f);
        AssertTimes(new[] { 1f, 3f }, log.TimesOf(0));
        AssertTimes(new[] { 5f }, log.TimesOf(1));
    }

    [Fact]
    public void An_event_that_restarts_its_own_sequence_leaves_one_wait_running()
    {
        using var host = new TestHost(Frame);
        var log = new Record();
        var seq = Sequence(log, false, out _, 1f, 1f);
        var restarted = false;
        seq.eventsSet[0].onTimerEnd.AddListener(() =>
        {
            if (restarted) return;
            restarted = true;
            seq.StartTimer();
        });
        seq.StartTimer();
        host.AdvanceSeconds(4f);
        Assert.Equal(new[] { 0, 0, 1 }, log.Order);
        AssertTimes(new[] { 1f, 2f, 3f }, log.fired.Select(f => f.at).ToArray());
    }

    [Fact]
    public void Enabling_restarts_an_on_start_sequence_and_deactivating_stops_it()
    {
        using var host = new TestHost(Frame);
        var log = new Record();
        Sequence(log, true, out var obj, 1f);
        host.AdvanceSeconds(0.5f);
        obj.SetActive(false);
        host.AdvanceSeconds(2f);
        Assert.Empty(log.fired);
        obj.SetActive(true);
        host.AdvanceSeconds(1.5f);
        AssertTimes(new[] { 3.5f }, log.TimesOf(0));
    }

    [Fact]
    public void Waits_stand_still_while_the_game_clock_is_stopped()
    {
        using var host = new TestHost(Frame);
        var log = new Record();
        var seq = Sequence(log, false, out _, 1f);
        seq.StartTimer();
        Time.timeScale = 0f;
        host.AdvanceRealSeconds(3f);
        Assert.Empty(log.fired);
        Time.timeScale = 1f;
        host.AdvanceSeconds(1.1f);
        Assert.Single(log.fired);
    }

    [Fact]
    public void An_empty_sequence_or_an_inactive_object_starts_nothing()
    {
        using var host = new TestHost(Frame);
        var log = new Record();
        var empty = Sequence(log, true, out _);
        empty.ForceNext();
        empty.StartTimer();
        var parent = new SceneObject("parent", null, active: false);
        var obj = new SceneObject("child", parent.transform);
        var seq = obj.AddComponent<AdvancedTimingEventsSet>();
        seq.eventsSet = Events(log, 0.1f);
        seq.StartTimer();
        host.AdvanceSeconds(1f);
        Assert.Empty(log.fired);
        Assert.Equal(0f, empty.TotalSetExecutionTime());
    }

    private static RandomTimingEvents Repeater(Record log, out SceneObject obj)
    {
        obj = new SceneObject("random", null, active: false);
        var r = obj.AddComponent<RandomTimingEvents>();
        r.onStart = true;
        r.repeat = true;
        r.events.AddListener(log.Of(0));
        obj.SetActive(true);
        return r;
    }

    [Fact]
    public void A_random_repeater_first_runs_after_its_offset_then_every_interval_until_stopped()
    {
        using var host = new TestHost(Frame);
        var log = new Record();
        var r = Repeater(log, out _);
        host.AdvanceSeconds(20f);
        r.StopRepeating();
        var times = log.TimesOf(0);
        Assert.InRange(times.Length, 9, 20);
        Assert.InRange(times[0], 1f - 1e-3f, 2f + 2 * Frame);
        for (var i = 1; i < times.Length; i++) Assert.InRange(times[i] - times[i - 1], 1f - 1e-3f, 2f + 2 * Frame);
        var intervals = times.Skip(1).Select((t, i) => t - times[i]).ToArray();
        Assert.True(intervals.Max() - intervals.Min() > 0.3f, "the intervals vary");
        host.AdvanceSeconds(5f);
        Assert.Equal(times.Length, log.fired.Count);
    }

    [Fact]
    public void A_repeater_stopped_from_its_own_events_runs_no_more()
    {
        using var host = new TestHost(Frame);
        var log = new Record();
        var r = Repeater(log, out _);
        r.events.AddListener(r.StopRepeating);
        host.AdvanceSeconds(10f);
        Assert.Single(log.fired);
    }

    [Fact]
    public void Scheduled_runs_add_up_instead_of_replacing_each_other()
    {
        using var host = new TestHost(Frame);
        var log = new Record();
        var r = new SceneObject("random").AddComponent<RandomTimingEvents>();
        r.events.AddListener(log.Of(0));
        r.CallEvents(0.5f);
        r.CallEvents(1f);
        host.AdvanceSeconds(3f);
        AssertTimes(new[] { 0.5f, 1f }, log.TimesOf(0));
    }

    [Fact]
    public void A_random_sequence_replays_at_each_repeat_until_stopped()
    {
        using var host = new TestHost(Frame);
        var log = new Record();
        var obj = new SceneObject("randomSet", null, active: false);
        var r = obj.AddComponent<RandomTimingEventsSet>();
        r.eventsSet = Events(log, 0.5f, 0.5f);
        r.onStart = true;
        r.repeat = true;
        r.offsetFrom = r.offsetTo = 1f;
        r.from = r.to = 3f;
        obj.SetActive(true);
        host.AdvanceSeconds(8f);
        AssertTimes(new[] { 1.5f, 4.5f, 7.5f }, log.TimesOf(0));
        AssertTimes(new[] { 2f, 5f }, log.TimesOf(1));
        r.StopRepeating();
        host.AdvanceSeconds(6f);
        Assert.Equal(5, log.fired.Count);
    }

    [Fact]
    public void Selection_by_index_starts_every_entry_of_that_index_on_its_own_timer()
    {
        using var host = new TestHost(Frame);
        var log = new Record();
        var sel = new SceneObject("indexed").AddComponent<IndexEventSelection>();
        sel.events =
        [
            new IndexedAdvancedTimingEvent { index = 2, time = 1f },
            new IndexedAdvancedTimingEvent { index = 1, time = 0.1f },
            new IndexedAdvancedTimingEvent { index = 2, time = 0.5f },
        ];
        for (var i = 0; i < 3; i++) sel.events[i].onTimerEnd.AddListener(log.Of(i));
        sel.ExecureAtIndex(7);
        sel.ExecureAtIndex(2);
        host.AdvanceSeconds(2f);
        Assert.Equal(new[] { 2, 0 }, log.Order);
        AssertTimes(new[] { 0.5f, 1f }, log.fired.Select(f => f.at).ToArray());
    }

    [Fact]
    public void Random_selection_runs_exactly_one_list_and_reaches_them_all()
    {
        using var host = new TestHost(Frame);
        var log = new Record();
        var sel = new SceneObject("random").AddComponent<RandomEventSelection>();
        sel.InvokeRandom();
        sel.randomEventsSet = [new EventList(), new EventList(), new EventList()];
        for (var i = 0; i < 3; i++) sel.randomEventsSet[i].AddListener(log.Of(i));
        for (var n = 1; n <= 60; n++)
        {
            sel.InvokeRandom();
            Assert.Equal(n, log.fired.Count);
        }
        Assert.All(new[] { 0, 1, 2 }, i => Assert.InRange(log.TimesOf(i).Length, 8, 40));
    }

    [Theory]
    [InlineData(GameMode.DISTANCE_RACE, new[] { 0, 2 })]
    [InlineData(GameMode.MULTIPLAYER, new[] { 1 })]
    public void The_lists_of_the_current_game_mode_run_once_when_the_component_starts(GameMode mode, int[] expected)
    {
        using var host = new TestHost(Frame);
        var log = new Record();
        GameManager.gameMode = mode;
        var obj = new SceneObject("mode", null, active: false);
        var on = obj.AddComponent<OnGameMode>();
        on.pairs = [new ModeEventPair { mode = GameMode.DISTANCE_RACE }, new ModeEventPair { mode = GameMode.MULTIPLAYER }, new ModeEventPair { mode = GameMode.DISTANCE_RACE }];
        for (var i = 0; i < 3; i++) on.pairs[i].onMode.AddListener(log.Of(i));
        obj.SetActive(true);
        host.Step(3);
        obj.SetActive(false);
        obj.SetActive(true);
        host.Step(3);
        Assert.Equal(expected, log.Order);
    }

    [Fact]
    public void The_hit_filter_lets_hits_through_only_while_active_in_the_hierarchy()
    {
        using var host = new TestHost(Frame);
        var parent = new SceneObject("parent", null, ui: true);
        var filter = new SceneObject("child", parent.transform, ui: true).AddComponent<IgnoreUiRaycastWhenInactive>();
        Assert.True(filter.IsRaycastLocationValid(Vector2.Zero));
        parent.SetActive(false);
        Assert.False(filter.IsRaycastLocationValid(new Vector2(10, 10), null));
    }
}
