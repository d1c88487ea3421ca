using System.Numerics;

namespace Kerbline.Engine;

/// <summary>One box of a model, placed in the model's own space.</summary>
public record struct ModelPart(Vector3 center, Vector3 size, Quaternion rotation, Color color, bool paintable = false)
{
    public ModelPart(Vector3 center, Vector3 size, Color color, bool paintable = false)
        : this(center, size, Quaternion.Identity, color, paintable) { }

    /// <summary>The box's placement in model space.</summary>
    public readonly Matrix4x4 localMatrix =>
        Matrix4x4.CreateFromQuaternion(rotation == default ? Quaternion.Identity : rotation) * Matrix4x4.CreateTranslation(center);
}
