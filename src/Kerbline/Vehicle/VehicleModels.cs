using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.Vehicle;

/// <summary>
/// The 3D box models of the showroom, one per body style, built in code. A car faces +x, its width runs along
/// z and +y is up; it stands on y = 0 centred on the origin. Body and cabin are the paintable parts, so a
/// <see cref="ModelRenderer.paint"/> repaints the car while glass, tyres and lights keep their colours.
/// </summary>
public static class VehicleModels
{
    private static readonly Color Glass = new(0.16f, 0.22f, 0.3f, 1f);
    private static readonly Color Tyre = new(0.09f, 0.09f, 0.1f, 1f);
    private static readonly Color Rim = new(0.72f, 0.74f, 0.78f, 1f);
    private static readonly Color Trim = new(0.22f, 0.22f, 0.24f, 1f);
    private static readonly Color HeadLight = new(1f, 0.96f, 0.75f, 1f);
    private static readonly Color TailLight = new(0.85f, 0.1f, 0.1f, 1f);
    private static readonly Color Stripe = new(0.95f, 0.95f, 0.95f, 1f);
    private static readonly Color Default = new(0.8f, 0.8f, 0.82f, 1f);

    private static readonly Dictionary<string, Model> Built = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The shape of one body style: where the body, the cabin and the wheels go.</summary>
    private readonly record struct Shape(float length, float width, float bodyHeight, float cabinLength, float cabinHeight,
        float cabinShift, float wheelRadius, float rideHeight, bool bed, bool stripes);

    /// <summary>The model of a body style; styles this game does not know get the hatchback.</summary>
    public static Model Get(string bodyStyle)
    {
        var key = string.IsNullOrEmpty(bodyStyle) ? "HATCHBACK" : bodyStyle;
        if (Built.TryGetValue(key, out var model)) return model;
        model = Build(key, ShapeOf(key));
        Built.Add(key, model);
        return model;
    }

    private static Shape ShapeOf(string style) => style.ToUpperInvariant() switch
    {
        "SEDAN" => new Shape(4.3f, 1.8f, 0.6f, 2.0f, 0.55f, -0.15f, 0.38f, 0.25f, false, false),
        "PICKUP" => new Shape(4.7f, 1.95f, 0.75f, 1.55f, 0.65f, 0.55f, 0.46f, 0.38f, true, false),
        "SPORTS" => new Shape(4.2f, 1.9f, 0.45f, 1.55f, 0.42f, -0.25f, 0.36f, 0.16f, false, false),
        "MUSCLE" => new Shape(4.6f, 1.95f, 0.62f, 1.7f, 0.5f, -0.55f, 0.42f, 0.24f, false, true),
        "HATCHBACK" => new Shape(3.5f, 1.7f, 0.62f, 2.0f, 0.6f, -0.45f, 0.34f, 0.24f, false, false),
        _ => ShapeOf("HATCHBACK"),
    };

    private static Model Build(string name, Shape s)
    {
        var m = new Model($"Car {name}");
        var halfL = s.length * 0.5f;
        var halfW = s.width * 0.5f;
        var bodyBottom = s.rideHeight;
        var bodyTop = bodyBottom + s.bodyHeight;
        var bodyY = (bodyBottom + bodyTop) * 0.5f;

        // Body, then bumpers and a dark sill so the silhouette reads from every side.
        m.Add(new ModelPart(new Vector3(0, bodyY, 0), new Vector3(s.length, s.bodyHeight, s.width), Default, paintable: true));
        m.Add(new ModelPart(new Vector3(halfL + 0.04f, bodyBottom + 0.12f, 0), new Vector3(0.12f, 0.22f, s.width * 0.96f), Trim));
        m.Add(new ModelPart(new Vector3(-halfL - 0.04f, bodyBottom + 0.12f, 0), new Vector3(0.12f, 0.22f, s.width * 0.96f), Trim));
        m.Add(new ModelPart(new Vector3(0, bodyBottom + 0.04f, 0), new Vector3(s.length * 0.7f, 0.1f, s.width + 0.02f), Trim));

        // Cabin with its glass set a hair proud of the roof pillars.
        var cabinY = bodyTop + s.cabinHeight * 0.5f;
        var cabinW = s.width * 0.86f;
        var cx = s.cabinShift;
        var halfCabin = s.cabinLength * 0.5f;
        m.Add(new ModelPart(new Vector3(cx, cabinY, 0), new Vector3(s.cabinLength, s.cabinHeight, cabinW), Default, paintable: true));
        var glassH = s.cabinHeight * 0.72f;
        m.Add(new ModelPart(new Vector3(cx + halfCabin + 0.01f, cabinY, 0), new Vector3(0.04f, glassH, cabinW * 0.88f), Glass));
        m.Add(new ModelPart(new Vector3(cx - halfCabin - 0.01f, cabinY, 0), new Vector3(0.04f, glassH, cabinW * 0.88f), Glass));
        m.Add(new ModelPart(new Vector3(cx, cabinY, cabinW * 0.5f + 0.01f), new Vector3(s.cabinLength * 0.84f, glassH, 0.04f), Glass));
        m.Add(new ModelPart(new Vector3(cx, cabinY, -cabinW * 0.5f - 0.01f), new Vector3(s.cabinLength * 0.84f, glassH, 0.04f), Glass));

        if (s.bed)
        {
            // An open load bed behind the cabin: a dark floor and painted side walls.
            var bedStart = cx - halfCabin;
            var bedLength = bedStart + halfL - 0.05f;
            var bedX = bedStart - bedLength * 0.5f;
            m.Add(new ModelPart(new Vector3(bedX, bodyTop + 0.005f, 0), new Vector3(bedLength, 0.02f, s.width * 0.86f), Trim));
            m.Add(new ModelPart(new Vector3(bedX, bodyTop + 0.15f, halfW - 0.06f), new Vector3(bedLength, 0.3f, 0.1f), Default, paintable: true));
            m.Add(new ModelPart(new Vector3(bedX, bodyTop + 0.15f, -halfW + 0.06f), new Vector3(bedLength, 0.3f, 0.1f), Default, paintable: true));
            m.Add(new ModelPart(new Vector3(-halfL + 0.05f, bodyTop + 0.15f, 0), new Vector3(0.1f, 0.3f, s.width - 0.02f), Default, paintable: true));
        }

        if (s.stripes)
        {
            m.Add(new ModelPart(new Vector3(0, bodyTop + 0.005f, 0.22f), new Vector3(s.length * 0.995f, 0.02f, 0.18f), Stripe));
            m.Add(new ModelPart(new Vector3(0, bodyTop + 0.005f, -0.22f), new Vector3(s.length * 0.995f, 0.02f, 0.18f), Stripe));
        }

        // Lights at the corners of the nose and the tail.
        var lightY = bodyTop - 0.16f;
        for (var side = -1; side <= 1; side += 2)
        {
            m.Add(new ModelPart(new Vector3(halfL + 0.01f, lightY, side * (halfW - 0.25f)), new Vector3(0.04f, 0.14f, 0.32f), HeadLight));
            m.Add(new ModelPart(new Vector3(-halfL - 0.01f, lightY, side * (halfW - 0.22f)), new Vector3(0.04f, 0.14f, 0.28f), TailLight));
        }

        // Four wheels, each a tyre with a rim on its outer face.
        var axle = halfL - s.wheelRadius - 0.35f;
        var tyreWidth = 0.34f;
        for (var front = -1; front <= 1; front += 2)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                var center = new Vector3(front * axle, s.wheelRadius, side * (halfW - tyreWidth * 0.5f + 0.04f));
                m.Add(new ModelPart(center, new Vector3(s.wheelRadius * 2f, s.wheelRadius * 2f, tyreWidth), Tyre));
                m.Add(new ModelPart(center + new Vector3(0, 0, side * (tyreWidth * 0.5f + 0.01f)),
                    new Vector3(s.wheelRadius * 1.1f, s.wheelRadius * 1.1f, 0.03f), Rim));
            }
        }
        return m;
    }
}
