using System.Numerics;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Vehicle;

/// <summary>
/// The race template of every vehicle: its picture, a solid body, four wheels that feel the road surface on
/// their own, a drop shadow and a speed trail. Each template is registered by name, which is also its spawn key
/// for online races.
/// </summary>
public static class VehicleTemplates
{
    public const string bodyLayerName = "Vehicles";
    public const string wheelLayerName = "Wheels";
    /// <summary>Copies of other players' cars.</summary>
    public const string remoteBodyLayerName = "RemoteVehicles";

    // Body and wheel footprint in world units, matched to the painted car (64 × 128 pixels at 40 per unit).
    public static readonly Vector2 bodySize = new(1.4f, 3.0f);
    public static readonly Vector2 wheelSize = new(0.3f, 0.55f);
    private static readonly Vector2 WheelOffset = new(0.62f, 0.95f);

    /// <summary>The template name of a vehicle.</summary>
    public static string NameOf(VehicleData data) =>
        string.IsNullOrEmpty(data.vehiclePrefabName) ? "vehicle_" + data.vehicleID : data.vehiclePrefabName;

    /// <summary>Names the car layers; wheels only feel the surface, never walls or other wheels.</summary>
    public static void RegisterLayers()
    {
        var body = Layers.Register(bodyLayerName);
        var wheel = Layers.Register(wheelLayerName);
        var remote = Layers.Register(remoteBodyLayerName);
        if (body < 0 || wheel < 0 || remote < 0) return;
        Physics2D.IgnoreLayerCollision(wheel, wheel);
        Physics2D.IgnoreLayerCollision(wheel, body);
        Physics2D.IgnoreLayerCollision(wheel, Layers.DEFAULT);
        // Another player's car is where its owner last said, a tenth of a second late: bumping into it would
        // push this car off a road the owner never saw it on, so copies pass through cars and hit only the rest.
        Physics2D.IgnoreLayerCollision(remote, body);
        Physics2D.IgnoreLayerCollision(remote, remote);
        Physics2D.IgnoreLayerCollision(remote, wheel);
    }

    /// <summary>
    /// Makes and registers a template for each vehicle of the content, and hands it to the vehicle; every car
    /// made from them, this player's and the copies of others', finds the race through <paramref name="link"/>.
    /// </summary>
    public static void RegisterAll(VehiclesDataHolder holder, VehicleRaceLink link)
    {
        RegisterLayers();
        foreach (var data in holder.vehiclesData)
        {
            var template = Create(data, link);
            Template.Register(template);
            data.vehiclePrefabName = template.name;
            data.vehiclePrefab = template;
        }
    }

    public static Template<VehicleController> Create(VehicleData data, VehicleRaceLink? link = null)
    {
        var preview = data.GetDefaultColor() ?? (data.vehicleColors.Length > 0 ? data.vehicleColors[0] : null);
        return new Template<VehicleController>(NameOf(data), car => Build(car, preview?.vehicleSprite, link));
    }

    private static void Build(VehicleController car, Sprite? picture, VehicleRaceLink? link)
    {
        car.raceLink = link;
        var root = car.sceneObject;
        root.layer = Math.Max(0, Layers.NameToLayer(bodyLayerName));
        var body = root.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Dynamic;
        // Heavy beside a cone, and a crash's blow throws it a few car lengths, not off the end of the road.
        body.mass = 4f;
        // A crashed car skids to a halt within its respawn delay instead of sliding off the road.
        body.drag = 2.5f;
        body.angularDrag = 2.5f;
        var hull = root.AddComponent<BoxCollider2D>();
        hull.size = bodySize;
        // Copies of other players' cars apply the boosts their owners fire.
        root.AddComponent<VehicleBoostCalls>();

        var graphics = new SceneObject("Graphics", car.transform, active: false);
        var renderer = graphics.AddComponent<SpriteRenderer>();
        renderer.sprite = picture;
        renderer.sortingOrder = 10;
        car.vehicleGraphicsRenderer = renderer;
        graphics.SetActive(true);

        var wheelLayer = Math.Max(0, Layers.NameToLayer(wheelLayerName));
        AddWheel(car.transform, "WheelFrontLeft", WheelType.LEFT, new Vector2(-WheelOffset.X, WheelOffset.Y), wheelLayer);
        AddWheel(car.transform, "WheelRearLeft", WheelType.LEFT, new Vector2(-WheelOffset.X, -WheelOffset.Y), wheelLayer);
        AddWheel(car.transform, "WheelFrontRight", WheelType.RIGHT, new Vector2(WheelOffset.X, WheelOffset.Y), wheelLayer);
        AddWheel(car.transform, "WheelRearRight", WheelType.RIGHT, new Vector2(WheelOffset.X, -WheelOffset.Y), wheelLayer);

        var shadowObj = new SceneObject("Shadow", car.transform, active: false);
        var shadowRenderer = shadowObj.AddComponent<SpriteRenderer>();
        shadowRenderer.sprite = picture;
        shadowRenderer.color = new Color(0f, 0f, 0f, 0.35f);
        shadowRenderer.sortingOrder = 9;
        var shadow = shadowObj.AddComponent<VehicleShadow>();
        shadow.from = renderer;
        shadowObj.SetActive(true);

        var trailObj = new SceneObject("SpeedTrail", car.transform, active: false);
        trailObj.transform.localPosition = new Vector3(0f, -bodySize.Y * 0.45f, 0f);
        var trail = trailObj.AddComponent<TrailRenderer>();
        trail.time = 0.35f;
        trail.startWidth = bodySize.X * 0.5f;
        trail.endWidth = 0f;
        trail.minVertexDistance = 0.2f;
        trail.sortingOrder = 8;
        trailObj.AddComponent<CarTrailVfx>();
        trailObj.SetActive(true);

        BoostAuraVfx.Add(car, bodySize);
    }

    private static void AddWheel(Transform car, string name, WheelType side, Vector2 at, int layer)
    {
        var obj = new SceneObject(name, car, active: false) { layer = layer };
        obj.transform.localPosition = new Vector3(at, 0f);
        var wheel = obj.AddComponent<VehicleWheel>();
        wheel.type = side;
        // A trigger: the wheel feels oil and broken road under it, while the body does the hitting.
        var shape = obj.AddComponent<BoxCollider2D>();
        shape.size = wheelSize;
        shape.isTrigger = true;
        obj.SetActive(true);
    }
}
