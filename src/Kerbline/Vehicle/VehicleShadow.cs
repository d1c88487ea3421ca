using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.Vehicle;

/// <summary>A dark copy of the car's picture, offset as if the sun stood high to one side.</summary>
public sealed class VehicleShadow : Component
{
    public SpriteRenderer? from;
    public Vector2 offset = new(0.12f, -0.12f);

    private SpriteRenderer? spriteRenderer;

    protected override void Awake() => spriteRenderer = GetComponent<SpriteRenderer>();

    // After the car has moved this frame, so the shadow never trails a frame behind it.
    protected override void LateUpdate()
    {
        if (!IsAlive(from)) return;
        var p = from!.transform.position;
        transform.position = new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z);
        // A repaint swaps the car's sprite; the silhouette follows it.
        if (spriteRenderer != null && !ReferenceEquals(spriteRenderer.sprite, from.sprite)) spriteRenderer.sprite = from.sprite;
    }

    /// <summary>Copies the picture of <see cref="from"/>.</summary>
    public void Init()
    {
        if (IsAlive(from) && spriteRenderer != null) spriteRenderer.sprite = from!.sprite;
    }
}
