using Kerbline.Engine;

namespace Kerbline.Race;

/// <summary>
/// Keeps the race camera's view portrait in a wide window: the road is laid out for a tall view, and a
/// landscape one would show only a few metres ahead. Beyond <see cref="widestAspect"/> the view becomes a
/// centred column of that shape; narrower windows use the whole width.
/// </summary>
public sealed class PortraitViewport : Component
{
    /// <summary>Width over height of the widest view the race shows.</summary>
    public float widestAspect = 0.75f;

    private Camera? _camera;
    private int _w = -1, _h = -1;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_camera == null || (_w == Screen.width && _h == Screen.height)) return;
        _w = Screen.width;
        _h = Screen.height;
        var aspect = (float)_w / Math.Max(1, _h);
        if (aspect <= widestAspect)
        {
            _camera.rect = new RectF(0f, 0f, 1f, 1f);
            return;
        }
        var share = widestAspect / aspect;
        _camera.rect = new RectF(0.5f - share / 2f, 0f, share, 1f);
    }
}
