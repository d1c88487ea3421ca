namespace Kerbline.Engine;

/// <summary>Clips children to this object's rectangle; the object's own graphic is drawn only if <see cref="showMaskGraphic"/>.</summary>
public sealed class Mask : Component
{
    public bool showMaskGraphic = true;
}
