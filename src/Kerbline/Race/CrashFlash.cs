using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Vehicle;

namespace Kerbline.Race;

/// <summary>A red flash over the race when the player's car crashes, fading in a quarter second; none with reduced motion on.</summary>
public sealed class CrashFlash : Component
{
    public GameSceneManager? race;
    public Image? image;
    public float peakAlpha = 0.35f;
    public float duration = 0.25f;

    private VehicleController? _car;
    // One delegate for every car it follows: a race's first frame hands it to the new car without making one.
    private readonly Action _onCrash;
    private float _left;

    public CrashFlash() => _onCrash = OnCrash;

    public bool flashing => _left > 0f;

    protected override void Update()
    {
        var car = race?.playerVehicle;
        if (car != _car)
        {
            if (_car != null) _car.onCrash -= _onCrash;
            _car = car;
            if (_car != null) _car.onCrash += _onCrash;
        }
        if (image == null || _left <= 0f) return;
        _left = MathF.Max(0f, _left - Time.deltaTime);
        image.color = image.color.WithAlpha(peakAlpha * _left / duration);
    }

    private void OnCrash()
    {
        if (MotionSettings.reduced || image == null) return;
        _left = duration;
        image.color = image.color.WithAlpha(peakAlpha);
    }

    protected override void OnDestroy()
    {
        if (_car != null) _car.onCrash -= _onCrash;
    }
}
