namespace Kerbline.Engine.Tests.Platform;

public class EventListTests
{
    [Fact]
    public void Listeners_run_in_order_and_a_throwing_one_is_logged_while_the_rest_run()
    {
        var calls = new List<string>();
        var list = new EventList();
        list.AddListener(() => calls.Add("a"));
        list.AddListener(() => throw new InvalidOperationException("boom"));
        list.AddListener(() => calls.Add("c"));
        var errors = 0;
        void OnLine(LogLevel level, string line)
        {
            if (level == LogLevel.Error) errors++;
        }
        Log.lineWritten += OnLine;
        try { list.Invoke(); }
        finally { Log.lineWritten -= OnLine; }
        Assert.Equal(new[] { "a", "c" }, calls);
        Assert.Equal(1, errors);
        Assert.Equal(3, list.listenerCount);
    }

    [Fact]
    public void Remove_and_remove_all()
    {
        var n = 0;
        void Inc(float v) => n += (int)v;
        var list = new EventList<float>();
        list.AddListener(Inc);
        list.AddListener(Inc);
        list.RemoveListener(Inc);
        list.Invoke(2f);
        Assert.Equal(2, n);
        list.RemoveListener(v => { });
        Assert.Equal(1, list.listenerCount);
        list.RemoveAllListeners();
        list.Invoke(2f);
        Assert.Equal(2, n);
        Assert.Equal(0, list.listenerCount);
    }

    [Fact]
    public void Changes_during_an_invoke_take_effect_from_the_next_invoke()
    {
        var calls = new List<string>();
        var list = new EventList<string>();
        Action<string>? self = null;
        self = s =>
        {
            calls.Add("self " + s);
            list.RemoveListener(self!);
            list.AddListener(t => calls.Add("late " + t));
        };
        list.AddListener(self);
        list.AddListener(s => calls.Add("b " + s));
        list.Invoke("1");
        list.Invoke("2");
        Assert.Equal(new[] { "self 1", "b 1", "b 2", "late 2" }, calls);
    }

    [Fact]
    public void Invoke_allocates_nothing()
    {
        var n = 0;
        var list = new EventList();
        list.AddListener(() => n++);
        list.AddListener(() => n++);
        var typed = new EventList<float>();
        typed.AddListener(v => n += (int)v);
        list.Invoke();
        typed.Invoke(1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            list.Invoke();
            typed.Invoke(1f);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(303, n);
    }
}
