using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>A paint a vehicle can wear: its picture in that paint and what repainting costs.</summary>
public sealed class VehicleColor
{
    public VehicleColors colorType;
    public Sprite? vehicleSprite;
    public Color color = Color.white;
    public int colorChangePrice;
}
