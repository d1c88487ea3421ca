using Kerbline.Engine;

namespace Kerbline.Vehicle;

/// <summary>Shows a 0 … 1 value on the image beside it as a bar of whole steps, like a segmented gauge.</summary>
public sealed class SpeedMeterBar : Component
{
    public int steps = 16;

    private float _delta;
    private Image? _image;

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        _delta = 1f / Math.Max(1, steps);
    }

    public void SetValue(float value)
    {
        if (_image == null) return;
        // The image clamps its fill, so values outside 0 … 1 show an empty or a full bar.
        _image.fillAmount = value - Math.Clamp(value, 0f, 1f) % _delta;
    }
}
