/*
 * Measures the toast stack's movement, fading, queue limit and pooling on 10 ms frames. Each test
 * builds the controller on its own host, shows toasts through ToastFixture.Show and advances the
 * clock to just before and just after an expected change. The queue lists the toasts on show from
 * oldest to newest, while the pool also keeps finished ones for reuse. An undisturbed toast is
 * busy for 2.6 s; one pushed out is free within about 0.3 s.
 */
using System.Numerics;
using Kerbline.Engine;
using static Kerbline.Tests.ToastFixture;
using Kerbline.Menus;

namespace Kerbline.Tests;

public sealed class ToastTimingTests
{
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.5f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_toast_slides_in_over_0_4_s_rests_until_2_s_fades_for_0_6_s_and_is_free_again()
    {
        using var host = new TestHost(frameTime: 0.01f);
        var c = Build(host);
        var toast = Show(c, "HELLO");
        // No frame has passed yet, so Show itself must have put the toast at its starting point.
        Near(c.initialFromPosition, Position(toast));
        Assert.False(toast.available);

        host.AdvanceSeconds(0.2f);
        // Half of the 0.4 s slide should be half of the way. The tolerance is wider because the
        // toast is still moving, and one frame more or less shifts it.
        Near(Vector2.Lerp(c.initialFromPosition, c.initialToPosition, 0.5f), Position(toast), 2f);
        host.AdvanceSeconds(0.2f);
        Near(c.initialToPosition, Position(toast));

        host.AdvanceSeconds(1.58f); // 1.98 s
        Assert.Equal(1f, Alpha(toast));
        Assert.True(toast.isResting);
        host.AdvanceSeconds(0.04f); // 2.02 s
        Assert.True(toast.isFading);
        // A steady 0.6 s fade is at about 0.97 after 0.02 s; the range leaves room for a frame of
        // drift.
        Assert.InRange(Alpha(toast), 0.9f, 0.99f);
        // A toast that fades because its time is up stays in the queue until it is done, unlike
        // one that is pushed out.
        Assert.Single(c.queue);

        host.AdvanceSeconds(0.56f); // 2.58 s
        Assert.False(toast.available);
        host.AdvanceSeconds(0.04f); // 2.62 s
        Assert.True(toast.available);
        Assert.Equal(0f, Alpha(toast));
        Assert.Empty(c.queue);
    }

    [Fact]
    public void Three_toasts_in_a_row_push_the_first_out_within_0_3_s_without_moving_it()
    {
        using var host = new TestHost(frameTime: 0.01f);
        var c = Build(host);
        var step = c.toastStepDistance;
        var first = Show(c, "ONE");
        host.AdvanceSeconds(0.5f);
        var second = Show(c, "TWO");
        host.AdvanceSeconds(0.5f);
        // The second toast moved the first on by one step, and 0.5 s is enough for that move to
        // finish.
        Near(c.initialToPosition + step, Position(first));

        var third = Show(c, "THREE");
        // The queue holds two here, so the third show drops the first from it at once, although
        // that toast stays busy until its fade ends.
        Assert.Equal([second, third], c.queue);
        Assert.True(first.isFading);
        // The two waits end at 0.29 s and 0.31 s after the push, either side of the 0.3 s limit.
        host.AdvanceSeconds(0.29f);
        Assert.False(first.available);
        host.AdvanceSeconds(0.02f);
        Assert.True(first.available);
        Assert.Equal(0f, Alpha(first));
        Near(c.initialToPosition + step, Position(first)); // pushed out where it stood
        host.AdvanceSeconds(0.2f);
        Near(c.initialToPosition + step, Position(second));
        Near(c.initialToPosition, Position(third));

        // The second and third fade on their own clocks: shown at 0.5 s and 1.0 s, free at 3.1 s and 3.6 s.
        host.AdvanceSeconds(1.57f); // 3.08 s
        Assert.False(second.available);
        host.AdvanceSeconds(0.04f); // 3.12 s
        Assert.True(second.available);
        Assert.Equal([third], c.queue);
        // Reaches 3.62 s on the test's clock, just past the third toast's end at 3.6 s.
        host.AdvanceSeconds(0.5f);
        Assert.True(third.available);
        Assert.Empty(c.queue);
    }

    [Fact]
    public void A_toast_fading_on_its_own_and_pushed_out_goes_within_0_3_s_without_flashing_or_taking_another_along()
    {
        using var host = new TestHost(frameTime: 0.01f);
        var c = Build(host);
        var first = Show(c, "ONE");
        host.AdvanceSeconds(1.9f);
        var second = Show(c, "TWO");
        host.AdvanceSeconds(0.2f); // the first is fading since 2.0 s
        Assert.True(first.isFading);
        var alphaBefore = Alpha(first);
        // At 2.1 s the toast is 0.1 s into its 0.6 s fade, so a steady fade gives about 0.83.
        Assert.InRange(alphaBefore, 0.7f, 0.95f);

        // Left alone, the first toast would need another 0.5 s to fade; being pushed out must cut
        // that to 0.3 s.
        var third = Show(c, "THREE");
        var lastAlpha = alphaBefore;
        for (var i = 0; i < 29; i++)
        {
            host.Step();
            // A push-out fade that began again at full alpha would jump from about 0.83 to 1 and
            // fail here. The small margin only absorbs float rounding.
            Assert.True(Alpha(first) <= lastAlpha + 1e-6f, "the pushed-out toast brightened");
            lastAlpha = Alpha(first);
        }
        host.AdvanceSeconds(0.02f);
        Assert.True(first.available);
        Assert.Equal(0f, Alpha(first));
        // The first toast had two reasons to leave, but its end must not remove a second entry
        // from the queue.
        Assert.Equal([second, third], c.queue);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(0)] // misconfigured: behaves as 1
    public void The_queue_never_holds_more_than_the_maximum_and_every_extra_toast_is_gone_within_0_3_s(int max)
    {
        using var host = new TestHost(frameTime: 0.01f);
        var c = Build(host);
        c.maxToastsVisible = max;
        var shown = new List<GameToast>();
        for (var i = 0; i < 6; i++)
        {
            shown.Add(Show(c, "MESSAGE"));
            // Checked before the frame is stepped, so the surplus must leave the queue inside the
            // show call itself.
            Assert.True(c.queue.Count <= Math.Max(1, max));
            host.Step();
        }
        host.AdvanceSeconds(0.31f);
        var kept = Math.Max(1, max);
        // With a maximum of 2, the first four of the six toasts must be free and the last two
        // still queued. The last push-out came with the sixth show, just over 0.3 s ago.
        for (var i = 0; i < shown.Count - kept; i++) Assert.True(shown[i].available, $"toast {i} still busy");
        Assert.Equal(kept, c.queue.Count);
    }

    [Fact]
    public void Lowering_the_maximum_while_toasts_are_shown_pushes_out_all_the_surplus()
    {
        using var host = new TestHost(frameTime: 0.01f);
        var c = Build(host);
        c.maxToastsVisible = 3;
        Show(c, "A");
        Show(c, "B");
        Show(c, "C");
        c.maxToastsVisible = 1;
        // The limit drops from 3 to 1 with three toasts queued, so this one show has to push out
        // A, B and C together.
        var last = Show(c, "D");
        Assert.Equal([last], c.queue);
    }

    [Fact]
    public void A_toast_with_a_shorter_display_time_leaves_the_queue_itself_not_the_oldest()
    {
        using var host = new TestHost(frameTime: 0.01f);
        var c = Build(host);
        c.maxToastsVisible = 3;
        var slow = Show(c, "SLOW");
        // Changed after SLOW was shown, so it applies to QUICK alone; SLOW keeps the longer time
        // it started with.
        c.displayTime = 0.5f;
        var quick = Show(c, "QUICK");
        // QUICK ends at about 1.1 s, 0.5 s until its fade and 0.6 s of fading, while SLOW is still
        // resting.
        host.AdvanceSeconds(1.2f);
        Assert.True(quick.available);
        Assert.Equal([slow], c.queue);
    }

    [Fact]
    public void Relative_steps_add_to_where_the_toast_is_heading()
    {
        using var host = new TestHost(frameTime: 0.01f);
        var c = Build(host);
        c.maxToastsVisible = 3;
        var first = Show(c, "ONE");
        // The next toasts come at 0.1 s and 0.2 s, while the first is still in its 0.4 s slide.
        // Steps added to its position at that moment would leave it short of the full slide plus
        // two steps.
        host.AdvanceSeconds(0.1f);
        Show(c, "TWO");
        host.AdvanceSeconds(0.1f);
        Show(c, "THREE");
        host.AdvanceSeconds(0.5f);
        Near(c.initialToPosition + 2 * c.toastStepDistance, Position(first));
    }

    [Fact]
    public void The_pool_reuses_a_faded_toast_and_grows_only_while_every_toast_is_busy()
    {
        using var host = new TestHost(frameTime: 0.01f);
        var c = Build(host);
        var first = Show(c, "ONE");
        host.AdvanceSeconds(2.7f);
        Assert.True(first.available);

        var again = Show(c, "TWO");
        Assert.Same(first, again);
        Assert.Single(c.pool);
        Assert.Equal(1f, Alpha(again)); // fully shown again after the fade
        Near(c.initialFromPosition, Position(again));

        // The only pooled toast is busy again, so this show has to create a second one.
        var other = Show(c, "THREE");
        Assert.NotSame(first, other);
        Assert.Equal(2, c.pool.Count);
        Assert.Same(c.transform, other.transform.parent);
        Assert.Same(other.transform, c.transform.GetChild(c.transform.childCount - 1)); // drawn on top

        // After 3 s both toasts are past their 2.6 s, so the next two shows can be served without
        // growing the pool.
        host.AdvanceSeconds(3f);
        Show(c, "FOUR");
        Show(c, "FIVE");
        Assert.Equal(2, c.pool.Count);
    }
}
