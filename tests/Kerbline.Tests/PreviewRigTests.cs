/*
 * Checks how UI images obtain, share and release the 3D rigs whose camera pictures they show. Each
 * test builds one or more images through the Image helper and then steps the host, after which
 * displayedItem is filled and can be inspected. Camera3DManager.instance is shared state: its
 * items and itemsToContent show whether a rig is still held after its images are destroyed. xUnit
 * builds a new instance of the class for each test, so the host and canvas are fresh each time and
 * Dispose ends them.
 */
using System.Numerics;
using Kerbline.Engine;
using Kerbline.Vehicle;

namespace Kerbline.Tests;

/// <summary>Camera rigs shared between images, forced apart, keyed, spaced and re-sized.</summary>
public sealed class PreviewRigTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is up by the time the canvas
    /// object is created in it.
    /// </summary>
    private readonly TestHost host = new();
    private readonly SceneObject canvas;

    public PreviewRigTests()
    {
        canvas = new SceneObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// The lambda sets the key on the instance made from the template. Tests that want sharing pass
    /// one template to several images, so the instances ask for the same key.
    /// </summary>
    private static Template<Camera3DItem> Rig(string key) => new($"Rig{key}", r => r.key = key);

    /// <summary>
    /// The object is created inactive and switched on last, so the component already has its rig,
    /// flags and 300 by 200 size when it becomes active. Callers still have to step the host before
    /// they read displayedItem.
    /// </summary>
    private Camera3DItemToImage Image(Template rig, bool forceNew = false, bool autoSize = false)
    {
        var obj = new SceneObject("Image", canvas.transform, active: false, ui: true);
        obj.AddComponent<RawImage>();
        var image = obj.AddComponent<Camera3DItemToImage>();
        image.prefabToDisplay = rig;
        image.forceNew = forceNew;
        image.autoSizeRenderTexture = autoSize;
        obj.rectTransform.sizeDelta = new Vector2(300, 200);
        obj.SetActive(true);
        return image;
    }

    [Fact]
    public void Images_with_the_same_key_share_one_rig_until_the_last_one_goes()
    {
        var rig = Rig("GARAGE");
        var a = Image(rig);
        var b = Image(rig);
        host.Step();

        Assert.NotNull(a.displayedItem);
        Assert.Same(a.displayedItem, b.displayedItem);
        Assert.Same(a.GetComponent<RawImage>()!.texture, b.GetComponent<RawImage>()!.texture);
        Assert.Single(Camera3DManager.instance!.items);

        var shared = a.displayedItem!;
        // Destroying one of two users must leave the rig alive for the other. The steps after each
        // Destroy give the removal time to take effect before the manager is checked.
        SceneObject.Destroy(a.sceneObject);
        host.Step(2);
        Assert.False(shared.destroyed);
        Assert.Single(Camera3DManager.instance.items);

        SceneObject.Destroy(b.sceneObject);
        host.Step(2);
        Assert.True(shared.destroyed);
        Assert.Empty(Camera3DManager.instance.items);
        // The second collection is checked as well, so that a released rig leaves no entry behind
        // in either of them.
        Assert.Empty(Camera3DManager.instance.itemsToContent);
    }

    [Fact]
    public void Forced_images_get_rigs_of_their_own_placed_one_camera_apart()
    {
        var rig = Rig("ROOM");
        var images = new[] { Image(rig, forceNew: true), Image(rig, forceNew: true), Image(rig, forceNew: true) };
        host.Step();

        var rigs = Array.ConvertAll(images, i => i.displayedItem!);
        Assert.Equal(3, new HashSet<Camera3DItem>(rigs).Count);
        Assert.Equal(3, new HashSet<RenderTexture>(Array.ConvertAll(rigs, r => r.renderTexture!)).Count);
        // With a far plane of 10 and a field of view of 60 degrees this comes to 2 * 10 * 1.732,
        // about 34.64 units between neighbours. The tangent takes the whole angle, not half of it,
        // and a change to either camera setting moves the expected spacing. The comparison is to
        // three decimals.
        var spacing = 2f * 10f * MathF.Tan(60f * MathUtil.Deg2Rad);
        Assert.Equal(spacing, rigs[1].transform.position.X - rigs[0].transform.position.X, 3);
        Assert.Equal(spacing, rigs[2].transform.position.X - rigs[1].transform.position.X, 3);

        // A forced rig does not take the place of the shared one: a plain request still gets its own.
        var plain = Image(rig);
        host.Step();
        Assert.DoesNotContain(plain.displayedItem!, rigs);
    }

    [Fact]
    public void A_rig_without_a_key_draws_32_upper_case_hex_digits_and_is_never_shared()
    {
        var rig = Rig("");
        var a = Image(rig);
        var b = Image(rig);
        host.Step();

        // Both images use one template with an empty key, so each rig must have been given its own
        // key by the time it is displayed. Length, alphabet and difference are checked, as the
        // value itself changes from run to run.
        foreach (var key in new[] { a.displayedItem!.key, b.displayedItem!.key })
        {
            Assert.Equal(32, key.Length);
            Assert.All(key, c => Assert.True(c is >= '0' and <= '9' or >= 'A' and <= 'F', $"'{c}' in {key}"));
        }
        Assert.NotSame(a.displayedItem, b.displayedItem);
        Assert.NotEqual(a.displayedItem.key, b.displayedItem.key);
    }

    /// <summary>
    /// The camera follows whether an image showing the rig is active: two viewers, then one, then
    /// none, then one again. With none, the camera must also leave Camera.allCameras, and
    /// reactivating an image must bring it back without a new request.
    /// </summary>
    [Fact]
    public void A_rig_films_only_while_an_image_showing_it_is_in_view()
    {
        var rig = Rig("VIEW");
        var a = Image(rig);
        var b = Image(rig);
        host.Step();
        var cam = a.displayedItem!.camera!;
        Assert.True(cam.isActiveAndEnabled);

        // A closed page takes its image out of view; the other image still shows the rig.
        a.sceneObject.SetActive(false);
        host.Step();
        Assert.True(cam.isActiveAndEnabled);

        b.sceneObject.SetActive(false);
        host.Step();
        Assert.False(cam.isActiveAndEnabled);
        Assert.DoesNotContain(cam, Camera.allCameras);

        b.sceneObject.SetActive(true);
        host.Step();
        Assert.True(cam.isActiveAndEnabled);
    }

    [Fact]
    public void The_rig_camera_films_in_perspective_into_its_texture()
    {
        var image = Image(Rig("CAM"));
        host.Step();
        var cam = image.displayedItem!.camera!;
        Assert.False(cam.orthographic);
        Assert.Equal(60f, cam.fieldOfView);
        Assert.Equal(10f, cam.farClipPlane);
        Assert.Equal(0f, cam.backgroundColor.a);
        Assert.Same(image.displayedItem.renderTexture, cam.targetTexture);
        // Without auto sizing the texture is 256 wide, although the image's rectangle is 300 by
        // 200.
        Assert.Equal(256, cam.targetTexture!.width);
    }

    [Fact]
    public void An_auto_sized_image_recreates_the_texture_once_per_size_change()
    {
        var image = Image(Rig("AUTO"), autoSize: true);
        host.Step();
        var rig = image.displayedItem!;
        var first = rig.renderTexture!;
        Assert.Equal((300, 200), (first.width, first.height));

        // Idle steps with an unchanged rectangle must keep the same texture object. Recreating it
        // on each step would still give the right size, so identity is compared here instead.
        host.Step(5);
        Assert.Same(first, rig.renderTexture);

        image.rectTransform.sizeDelta = new Vector2(500, 400);
        host.Step();
        var second = rig.renderTexture!;
        // A resize has to release the old texture and hand the new one to both ends, the RawImage
        // that shows it and the camera that renders into it. If either kept the old one, the
        // picture would stop updating.
        Assert.True(first.released);
        Assert.Equal((500, 400), (second.width, second.height));
        Assert.Same(second, image.GetComponent<RawImage>()!.texture);
        Assert.Same(second, rig.camera!.targetTexture);
        host.Step(5);
        Assert.Same(second, rig.renderTexture);
    }

    [Fact]
    public void Named_commands_run_their_action_and_unknown_ones_nothing()
    {
        var ran = 0;
        var rig = new Template<Camera3DItem>("Cmd", r =>
        {
            r.key = "CMD";
            r.events = [new Camera3DItem.StringEventJoin { command = "spin", @event = () => ran++ }];
        });
        var image = Image(rig);
        host.Step();
        image.displayedItem!.TryExecute("spin");
        // The unknown name must neither throw nor run the "spin" action, so the counter stays at
        // 1.
        image.displayedItem.TryExecute("jump");
        Assert.Equal(1, ran);
    }
}
