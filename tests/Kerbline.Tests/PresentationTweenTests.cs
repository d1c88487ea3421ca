/*
 * Checks how tweens move over time and what each kind writes to its object. The playback rules
 * common to the tweens are tested on a scale tween: PlayForward and PlayBackward set the direction
 * and starting progress, and each host step then moves value on and writes the property.
 * AtProgress writes a single state at once, without playing. The later tests cover the parts
 * specific to rotation, alpha, colour, position, size and volume, including which child objects
 * are gathered and when.
 */
using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Presentation;

namespace Kerbline.Tests;

public sealed class PresentationTweenTests
{
    /// <summary>
    /// The usual step. Tests that count frames pass a coarser one, such as 0.05, so that the
    /// progress after a few steps is a round number.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The object is active at once, so the component wakes with default fields and the test sets
    /// them afterwards. Tests where the tween must find its settings on waking build their object
    /// inactive instead.
    /// </summary>
    private static T Make<T>(out SceneObject obj, bool ui = false) where T : TweenBase, new()
    {
        obj = new SceneObject("tweened", null, ui: ui);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Scaling from 1 to 2 makes the result easy to read: going forward, localScale.X is 1 plus the
    /// progress.
    /// </summary>
    private static ScaleTween Scale(float playbackTime, out SceneObject obj)
    {
        var t = Make<ScaleTween>(out obj);
        t.from = Vector3.One;
        t.to = new Vector3(2f);
        t.playbackTime = playbackTime;
        return t;
    }

    [Fact]
    public void Forward_playback_is_halfway_after_half_its_time_and_ends_exactly_at_to()
    {
        using var host = new TestHost(Frame);
        var t = Scale(2f, out var obj);
        t.PlayForward(true);
        host.AdvanceSeconds(1f);
        Assert.Equal(1.5f, obj.transform.localScale.X, 3);
        Assert.True(t.isPlaying);
        // A little more than the second half. The end is compared without tolerance, so the last
        // frame has to land on the target itself, not on a value near it.
        host.AdvanceSeconds(1.1f);
        Assert.Equal(new Vector3(2f), obj.transform.localScale);
        Assert.False(t.isPlaying);
        Assert.Equal(1f, t.value);
    }

    /// <summary>
    /// Without a reset the new progress is 1 minus the old, so 1 becomes 0 and 0.3 becomes 0.7.
    /// Zero is the exception: it stays 0, since mirroring it to 1 would end the playback before it
    /// had begun.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0f)] // a finished tween replays from the start
    [InlineData(0.3f, false, 0.7f)] // reversed at 0.3 it continues from the mirrored point
    [InlineData(0.3f, true, 0f)]
    [InlineData(0f, false, 0f)]
    public void A_play_that_does_not_reset_continues_from_the_mirrored_progress(float before, bool reset, float after)
    {
        using var host = new TestHost(Frame);
        var t = Scale(1f, out _);
        t.value = before;
        t.PlayForward(reset);
        Assert.Equal(after, t.value, 5);
        Assert.True(t.isPlaying);
        Assert.Equal(PlaybackDirection.FORWARD, t.playbackDirection);
    }

    [Fact]
    public void Reversing_halfway_turns_round_where_the_property_stands_and_ends_exactly_at_from()
    {
        using var host = new TestHost(0.05f);
        var t = Scale(1f, out var obj);
        t.PlayForward(true);
        host.Step(6);
        var before = obj.transform.localScale.X;
        Assert.Equal(1.3f, before, 3);

        // value counts along the current direction, so turning round at 0.3 gives 0.7 while the
        // scale stays at 2 - 0.7 = 1.3. Three more steps bring value to 0.85 and the scale to
        // 1.15; three further would finish, and ten leave room to spare.
        t.PlayBackward(false);
        Assert.Equal(before, obj.transform.localScale.X, 4);
        Assert.Equal(0.7f, t.value, 3);
        host.Step(3);
        Assert.Equal(1.15f, obj.transform.localScale.X, 3);
        host.Step(10);
        Assert.Equal(Vector3.One, obj.transform.localScale);
        Assert.False(t.isPlaying);
    }

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0f)]
    public void Only_an_unscaled_tween_plays_while_the_game_clock_is_stopped(bool unscaled, float expected)
    {
        using var host = new TestHost(Frame);
        var t = Scale(1f, out _);
        t.unscaledTime = unscaled;
        Time.timeScale = 0f;
        t.PlayForward(true);
        // Game time does not move at a time scale of 0, so the host is advanced by real time. Half
        // a second is half of the playback, which only the unscaled tween sees.
        host.AdvanceRealSeconds(0.5f);
        Assert.Equal(expected, t.value, 3);
    }

    [Fact]
    public void A_curve_that_overshoots_is_cut_at_the_end_value()
    {
        using var host = new TestHost(Frame);
        var t = Scale(1f, out var obj);
        // The middle key reaches 1.2, which without the cut would give a scale of 2.2. The highest
        // scale seen must be exactly 2.
        t.curve = new Curve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.5f, 1.2f), new Keyframe(1f, 1f));
        t.PlayForward(true);
        var highest = 0f;
        var reachedEnd = 0;
        for (var i = 0; i < 70; i++)
        {
            host.Step();
            highest = Math.Max(highest, obj.transform.localScale.X);
            if (obj.transform.localScale.X == 2f) reachedEnd++;
        }
        Assert.Equal(2f, highest);
        Assert.True(reachedEnd > 10, "the overshooting middle of the curve holds at the end value");
    }

    /// <summary>
    /// When the signs differ, forward playback lowers the positive angle by 360 and writes it back
    /// to the field: 90 becomes -270. A quarter of the way from -90 to -270 is -135, and from -270
    /// to -90 it is -225. Angles of the same sign stay as they are.
    /// </summary>
    [Theory]
    // Forward between a negative and a positive angle goes the long way, and the moved angle stays.
    [InlineData(-90f, 90f, false, -90f, -270f, -135f)]
    [InlineData(90f, -90f, false, -270f, -90f, -225f)]
    [InlineData(10f, 80f, false, 10f, 80f, 27.5f)]
    // Backward has no such step: -90 → 90 backwards runs from 90 down to -90 through 0.
    [InlineData(-90f, 90f, true, -90f, 90f, 45f)]
    public void Rotation_playing_forward_across_zero_takes_the_long_way(float from, float to, bool backward, float fromAfter, float toAfter, float quarterAngle)
    {
        using var host = new TestHost(0.05f);
        var t = Make<RotationTween>(out var obj);
        t.from = new Vector3(0, 0, from);
        t.to = new Vector3(0, 0, to);
        t.playbackTime = 1f;
        if (backward) t.PlayBackward(true); else t.PlayForward(true);
        Assert.Equal(fromAfter, t.from.Z);
        Assert.Equal(toAfter, t.to.Z);
        // Five frames of 0.05 s are a quarter of the 1 s playback.
        host.Step(5);
        AssertZ(quarterAngle, obj.transform.localRotation);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The limit
    /// allows a difference of about 1.6 degrees. Angles a full turn apart count as equal, so the
    /// moved from and to are asserted separately.
    /// </summary>
    private static void AssertZ(float degrees, Quaternion actual)
    {
        var expected = MathUtil.FromZ(degrees);
        Assert.True(Math.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected z {degrees}, got {MathUtil.ToEuler(actual)}");
    }

    [Fact]
    public void AtProgress_shows_a_state_without_starting_or_keeping_it()
    {
        using var host = new TestHost(Frame);
        var t = Scale(1f, out var obj);
        var seen = new List<float>();
        t.onProgress.AddListener(seen.Add);
        // Writes the property and notifies onProgress once, but leaves value at 0 and starts
        // nothing. The idle frames further down must neither change the scale nor report again.
        t.AtProgress(0.5f);
        Assert.Equal(1.5f, obj.transform.localScale.X, 4);
        Assert.False(t.isPlaying);
        Assert.Equal(0f, t.value);
        host.Step(5);
        Assert.Equal(1.5f, obj.transform.localScale.X, 4);
        Assert.Equal(new[] { 0.5f }, seen);
    }

    [Fact]
    public void Toggle_reverses_the_last_direction_and_stop_with_reset_puts_the_start_value_back()
    {
        using var host = new TestHost(0.1f);
        var t = Scale(1f, out var obj);
        t.PlayForward(true);
        host.Step(4);
        // Four steps of 0.1 s give 0.4, so reversing without a reset continues at 0.6. The second
        // toggle turns forward again and, with its reset, begins at 0.
        t.Toggle(false);
        Assert.Equal(PlaybackDirection.BACKWARD, t.playbackDirection);
        Assert.Equal(0.6f, t.value, 3);
        t.Toggle(true);
        Assert.Equal(PlaybackDirection.FORWARD, t.playbackDirection);
        Assert.Equal(0f, t.value);
        host.Step(3);
        t.StopTween(true);
        Assert.False(t.isPlaying);
        Assert.Equal(Vector3.One, obj.transform.localScale);
        // Idle frames after the stop show that the tween no longer writes: the start value would
        // otherwise be overwritten.
        host.Step(3);
        Assert.Equal(Vector3.One, obj.transform.localScale);
    }

    [Fact]
    public void A_playback_of_no_length_ends_on_the_next_frame()
    {
        using var host = new TestHost(Frame);
        // With no length there is no elapsed fraction to compute, so the next frame must write the
        // end value and stop.
        var t = Scale(0f, out var obj);
        t.PlayForward(true);
        host.Step();
        Assert.Equal(new Vector3(2f), obj.transform.localScale);
        Assert.False(t.isPlaying);
    }

    [Fact]
    public void Alpha_reset_makes_a_sprite_white_at_the_start_alpha()
    {
        using var host = new TestHost(Frame);
        var obj = new SceneObject("sprite", null, active: false);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.color = Color.red;
        var t = obj.AddComponent<AlphaTween>();
        t.from = 0.25f;
        t.to = 1f;
        obj.SetActive(true);

        // Playback changes alpha only: 0.25 + 0.75 * 0.5 = 0.625, still red. The reset that
        // follows replaces the whole colour, so the red is lost.
        t.AtProgress(0.5f);
        Assert.Equal(new Color(1, 0, 0, 0.625f), sprite.color);
        t.StopTween(true);
        Assert.Equal(new Color(1, 1, 1, 0.25f), sprite.color);
    }

    [Fact]
    public void Alpha_fades_the_first_present_part_of_each_gathered_object_depth_first()
    {
        using var host = new TestHost(Frame);
        var root = new SceneObject("root", null, active: false, ui: true);
        var group = root.AddComponent<CanvasGroup>();
        var background = root.AddComponent<Image>();
        background.color = Color.blue;
        var child = new SceneObject("child", root.transform, ui: true);
        var childImage = child.AddComponent<Image>();
        childImage.color = Color.green;
        var grandChild = new SceneObject("grandChild", child.transform);
        var sprite = grandChild.AddComponent<SpriteRenderer>();
        var sibling = new SceneObject("sibling", root.transform);
        var t = root.AddComponent<AlphaTween>();
        t.propagate = true;
        t.from = 0f;
        t.to = 1f;
        root.SetActive(true);

        // The order is root, child, grandChild, sibling: a child's own children come before its
        // siblings. The root has both a CanvasGroup and an Image, and the group wins.
        Assert.Equal(4, t.groups.Count);
        Assert.Same(group, t.groups[0].canvasGroup);
        Assert.Same(childImage, t.groups[1].uiGraphics);
        Assert.Same(sprite, t.groups[2].spriteRenderer);
        // The sibling has nothing to fade and still gets an entry, so code that walks groups has
        // to cope with entries whose parts are null.
        Assert.Null(t.groups[3].uiGraphics);
        _ = sibling;

        t.AtProgress(0.5f);
        Assert.Equal(0.5f, group.alpha);
        Assert.Equal(Color.blue, background.color); // the UI group fades it, its colour is untouched
        Assert.Equal(new Color(0, 1, 0, 0.5f), childImage.color);
        Assert.Equal(0.5f, sprite.color.a);

        // A reset sets only the alpha of a CanvasGroup, but turns an image white at the start
        // alpha, so the child's green is gone.
        t.OnReset();
        Assert.Equal(0f, group.alpha);
        Assert.Equal(Color.blue, background.color);
        Assert.Equal(new Color(1, 1, 1, 0f), childImage.color);
    }

    [Fact]
    public void Alpha_gathers_its_custom_objects_once_when_created()
    {
        using var host = new TestHost(Frame);
        var a = new SceneObject("a");
        var spriteA = a.AddComponent<SpriteRenderer>();
        var holder = new SceneObject("holder", null, active: false);
        var t = holder.AddComponent<AlphaTween>();
        t.customObjects = [a];
        holder.SetActive(true);
        // Added below a after the gathering at activation. Neither this child nor turning
        // propagate on later changes the list, because an alpha tween does not gather again when
        // it plays.
        var later = new SceneObject("later", a.transform).AddComponent<SpriteRenderer>();
        t.propagate = true;
        t.PlayForward(true);
        Assert.Single(t.groups);
        Assert.Same(spriteA, t.groups[0].spriteRenderer);
        // No frame has been stepped: playing with a reset writes the start alpha immediately.
        Assert.Equal(0f, spriteA.color.a);
        Assert.Equal(1f, later.color.a);
    }

    [Fact]
    public void Color_gathers_again_before_each_playback_so_later_children_are_included()
    {
        using var host = new TestHost(Frame);
        var root = new SceneObject("root", null, active: false, ui: true);
        var image = root.AddComponent<Image>();
        var t = root.AddComponent<ColorTween>();
        t.propagate = true;
        t.from = Color.black;
        t.to = Color.white;
        root.SetActive(true);
        Assert.Single(t.groups);

        var line = new SceneObject("line", root.transform).AddComponent<LineRenderer>();
        var sprite = new SceneObject("sprite", root.transform).AddComponent<SpriteRenderer>();
        // Gathers again, which takes the count from 1 to 3. Playing backward starts at the to
        // colour, so white is written within the call, before any frame.
        t.PlayBackward(true);
        Assert.Equal(3, t.groups.Count);
        Assert.Equal(Color.white, image.color);
        Assert.Equal(Color.white, line.startColor);
        t.AtProgress(0.5f, PlaybackDirection.FORWARD);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), sprite.color);

        t.OnReset();
        Assert.Equal(Color.black, image.color);
        Assert.Equal(Color.black, sprite.color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), line.startColor); // lines keep their colour on reset
    }

    [Fact]
    public void Position_drives_a_rectangle_anchored_position_and_resets_it()
    {
        using var host = new TestHost(Frame);
        var t = Make<PositionTween>(out var obj, ui: true);
        t.from = new Vector3(0, -100, 5);
        t.to = new Vector3(200, 100, 5);
        t.AtProgress(0.5f);
        // Halfway, x is 100 and y is 0. An anchored position has two components, so the z of 5 is
        // dropped, and localPosition is not touched.
        Assert.Equal(new Vector2(100, 0), obj.rectTransform.anchoredPosition);
        Assert.Equal(Vector3.Zero, obj.transform.localPosition);
        t.OnReset();
        Assert.Equal(new Vector2(0, -100), obj.rectTransform.anchoredPosition);
        Assert.Equal(Vector3.Zero, obj.transform.localPosition);

        // Without a rectangle the same tween drives localPosition. The start is taken from where
        // the object stands, (3, 4, 0), so halfway to x = 5 is x = 4.
        var w = Make<PositionTween>(out var worldObj);
        worldObj.transform.localPosition = new Vector3(3, 4, 0);
        w.FromFromCurrentPosition();
        w.to = new Vector3(5, 4, 0);
        w.AtProgress(0.5f);
        Assert.Equal(new Vector3(4, 4, 0), worldObj.transform.localPosition);
    }

    [Fact]
    public void Size_and_volume_drive_their_own_object()
    {
        using var host = new TestHost(Frame);
        var size = Make<SizeTween>(out var ui, ui: true);
        size.from = new Vector2(10, 20);
        size.to = new Vector2(30, 40);
        // A quarter of the way backward is three quarters of the way from from to to: 10 + 20 *
        // 0.75 = 25 and 20 + 20 * 0.75 = 35.
        size.AtProgress(0.25f, PlaybackDirection.BACKWARD);
        Assert.Equal(new Vector2(25, 35), ui.rectTransform.sizeDelta);

        var obj = new SceneObject("speaker");
        var source = obj.AddComponent<AudioSource>();
        // Placed on the same object as the AudioSource, which is the one it drives: half of 0.8 is
        // 0.4.
        var volume = obj.AddComponent<VolumeTween>();
        volume.from = 0f;
        volume.to = 0.8f;
        volume.AtProgress(0.5f);
        Assert.Equal(0.4f, source.volume, 5);
        volume.OnReset();
        Assert.Equal(0f, source.volume);
    }
}
