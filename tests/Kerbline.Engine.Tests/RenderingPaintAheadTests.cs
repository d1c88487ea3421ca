namespace Kerbline.Engine.Tests;

public class RenderingPaintAheadTests
{
    private sealed class CountingPainter
    {
        public int calls;
        public int thread;
        public readonly ManualResetEventSlim release = new(initialState: true);

        public void Paint(Color32[] px, int w, int h)
        {
            Interlocked.Increment(ref calls);
            thread = Environment.CurrentManagedThreadId;
            release.Wait(TimeSpan.FromSeconds(10));
            Array.Fill(px, new Color32(10, 20, 30));
        }
    }

    private static SpriteRenderer EnabledLater(Picture picture)
    {
        var o = new SceneObject(picture.name, null, active: false);
        o.AddComponent<SpriteRenderer>().sprite = Sprite.Create(picture);
        o.SetActive(true);
        return o.GetComponent<SpriteRenderer>()!;
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void An_enabled_sprite_is_painted_ahead_only_where_a_window_asks(bool window, int paintedAhead)
    {
        using var host = new TestHost();
        var painter = new CountingPainter();
        var picture = new Picture("ahead", 8, 4, painter.Paint);
        Picture.paintAhead = window;
        try
        {
            EnabledLater(picture);
            SpinWait.SpinUntil(() => Volatile.Read(ref painter.calls) > 0, TimeSpan.FromMilliseconds(window ? 5000 : 200));
            Assert.Equal(paintedAhead, painter.calls);
            Assert.Equal(new Color32(10, 20, 30), picture.GetPixels()[31]);
            // The frame takes the painting that was started: the painter ran once, and not on this thread.
            Assert.Equal(1, painter.calls);
            if (window) Assert.NotEqual(Environment.CurrentManagedThreadId, painter.thread);
        }
        finally
        {
            Picture.paintAhead = false;
        }
    }

    [Fact]
    public void Pixels_handed_in_during_a_painting_ahead_win_and_a_held_picture_is_not_painted_again()
    {
        var painter = new CountingPainter();
        painter.release.Reset();
        var picture = new Picture("frame", 2, 2, painter.Paint);
        picture.PaintAhead();
        SpinWait.SpinUntil(() => Volatile.Read(ref painter.calls) > 0, TimeSpan.FromSeconds(5));
        var given = new[] { new Color32(1, 2, 3), new Color32(1, 2, 3), new Color32(1, 2, 3), new Color32(1, 2, 3) };
        picture.SetPixels(given);
        painter.release.Set();
        Assert.Same(given, picture.GetPixels());

        var held = new Picture("held", 2, 2, painter.Paint) { backendHandle = new object() };
        held.PaintAhead();
        Assert.False(held.isPainted);
        Assert.Equal(1, painter.calls);
    }
}
