using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Tests;

/// <summary>The garage's car rig: one model per vehicle, the viewed one shown, repainted on a bought colour.</summary>
public sealed class PreviewVehicleTests
{
    private static (GarageFixture f, VehiclesView3DItem rig, Camera3DItemToImage image) Garage()
    {
        var f = new GarageFixture(v =>
        {
            v[0].bodyStyle = "HATCHBACK";
            v[1].bodyStyle = "PICKUP";
        });
        var canvas = new SceneObject("PreviewCanvas", ui: true);
        canvas.AddComponent<Canvas>();
        var obj = new SceneObject("CarView", canvas.transform, active: false, ui: true);
        obj.AddComponent<RawImage>();
        var image = obj.AddComponent<Camera3DItemToImage>();
        image.prefabToDisplay = new Template<VehiclesView3DItem>("GarageRig", r =>
        {
            r.key = "GARAGE_CAR";
            r.menuLink = f.menuLink;
        });
        obj.SetActive(true);
        f.host.Step();
        return (f, (VehiclesView3DItem)image.displayedItem!, image);
    }

    [Fact]
    public void The_rig_starts_on_the_selected_vehicle_and_follows_the_garage()
    {
        var (f, rig, _) = Garage();
        using var _f = f;
        Assert.Equal(4, rig.views.Count);
        Assert.Equal("pebble", rig.activeVehicleModel!.data!.vehicleID);
        Assert.Single(rig.views.Values, m => m.sceneObject.activeSelf);

        f.controller.OpenScreen(f.garage);
        f.garage.ScrollNext();
        Assert.Equal("meridian", rig.activeVehicleModel!.data!.vehicleID);
        Assert.True(rig.views["meridian"].sceneObject.activeInHierarchy);
        Assert.False(rig.views["pebble"].sceneObject.activeSelf);
        Assert.NotSame(rig.views["pebble"].renderer!.model, rig.views["meridian"].renderer!.model);
    }

    [Fact]
    public void An_unknown_vehicle_hides_every_model_and_keeps_the_last_one_as_active()
    {
        var (f, rig, _) = Garage();
        using var _f = f;
        rig.ViewVehicle(new VehicleData { vehicleID = "ghost" });
        Assert.All(rig.views.Values, m => Assert.False(m.sceneObject.activeSelf));
        Assert.Equal("pebble", rig.activeVehicleModel!.data!.vehicleID);
    }

    [Fact]
    public void A_colour_bought_on_the_upgrade_screen_repaints_the_model_at_once()
    {
        var (f, rig, _) = Garage();
        using var _f = f;
        var pebble = rig.views["pebble"];
        Assert.Equal(GarageFixture.pebbleRed, pebble.renderer!.paint);

        f.SetCoins(500);
        f.controller.OpenScreen(f.upgrade);
        f.colors.items["BLUE"].Highlight();
        f.colors.ChangeColor();
        f.OpenPrompt!.Accept();

        Assert.Equal(Color.blue, pebble.renderer.paint);
        Assert.Equal(VehicleColors.BLUE, pebble.assignedColor!.colorType);
        // Other vehicles keep their own paint.
        Assert.Equal(Color.blue, rig.views["ridgeback"].renderer!.paint);
        Assert.Equal(GarageFixture.meridianRed, rig.views["meridian"].renderer!.paint);
    }

    [Fact]
    public void The_stand_turns_slowly_and_the_rig_camera_sees_the_car()
    {
        var (f, rig, _) = Garage();
        using var _f = f;
        var model = rig.activeVehicleModel!;
        var before = model.transform.rotation;
        f.host.Step(30);
        Assert.NotEqual(before, model.transform.rotation);

        // The car's centre projects inside the picture and in front of the camera, within its far plane.
        var cam = rig.camera!;
        var v = cam.WorldToViewportPoint(model.transform.position);
        Assert.InRange(v.X, 0.2f, 0.8f);
        Assert.InRange(v.Y, 0.2f, 0.8f);
        Assert.InRange(v.Z, 3f, cam.farClipPlane - 3f);
    }

    [Theory]
    [InlineData("HATCHBACK")]
    [InlineData("SEDAN")]
    [InlineData("PICKUP")]
    [InlineData("SPORTS")]
    [InlineData("MUSCLE")]
    [InlineData("SOMETHING NEW")]
    public void Every_body_style_has_body_cabin_glass_and_four_tyres_on_the_ground(string style)
    {
        var model = VehicleModels.Get(style);
        Assert.Contains(model.parts, p => p.paintable);
        var tyres = model.parts.FindAll(p => p.color.r < 0.12f && p.size.X > 0.5f && MathF.Abs(p.center.Y - p.size.Y * 0.5f) < 1e-4f);
        Assert.Equal(4, tyres.Count);
        Assert.True(model.parts.FindAll(p => p.color.b > p.color.r && !p.paintable && p.color.b < 0.5f).Count >= 4, "no glass");
        foreach (var p in model.parts) Assert.True(p.center.Y - p.size.Y * 0.5f >= -1e-4f, $"{style}: a part below the ground");
    }
}
