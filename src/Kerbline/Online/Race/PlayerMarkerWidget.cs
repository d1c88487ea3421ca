using System.Globalization;
using System.Numerics;
using Kerbline.Engine;
using Kerbline.Race;
using Kerbline.Core;
using Kerbline.Presentation;
using Kerbline.Vehicle;

namespace Kerbline.Online.Race;

/// <summary>
/// Points from the player's car at the car directly ahead (at the top edge) or directly behind (at the bottom
/// edge), under that car, with the distance between them. Closer than <see cref="minDistance"/> it fades away.
/// </summary>
public sealed class PlayerMarkerWidget : Component
{
    public const float minDistance = 15f;

    public Text? label;
    public SceneObject? upArrow;
    public SceneObject? downArrow;

    private MarkerDirection markerDirection;
    private VehicleController? anchor;
    private AlphaTween? tween;
    private RectTransform? parentRectTransform;
    private bool isShown;
    private float maxMarkerYPos;
    private bool _km;
    private int _shownValue = int.MinValue;
    private readonly char[] _chars = new char[64];

    public bool shown => isShown;
    public MarkerDirection direction => markerDirection;

    protected override void Awake()
    {
        tween = GetComponent<AlphaTween>();
        parentRectTransform = transform.parent?.sceneObject.rectTransform;
        maxMarkerYPos = parentRectTransform != null ? parentRectTransform.rect.height / 2f - 80f : 0f;
    }

    public void SetAnchor(VehicleController anchorCar, MarkerDirection direction)
    {
        anchor = anchorCar;
        markerDirection = direction;
        downArrow?.SetActive(direction == MarkerDirection.DOWN);
        upArrow?.SetActive(direction == MarkerDirection.UP);
    }

    protected override void LateUpdate()
    {
        var race = GameSceneManager.instance;
        var places = race?.places;
        if (anchor == null || anchor.destroyed || places == null || places.Count < 2)
        {
            FadeOut();
            return;
        }
        var index = places.IndexOf(anchor);
        VehicleController? other = null;
        if (index >= 0)
        {
            if (markerDirection == MarkerDirection.UP && index > 0) other = places[index - 1];
            else if (markerDirection == MarkerDirection.DOWN && index < places.Count - 1) other = places[index + 1];
        }
        if (other == null || other.destroyed)
        {
            FadeOut();
            return;
        }
        var d = Measure(other);
        if (d < minDistance) FadeOut();
        else FadeIn();
    }

    private float Measure(VehicleController other)
    {
        var dy = other.transform.position.Y - anchor!.transform.position.Y;
        var d = MathF.Abs(dy);
        var x = 0f;
        var camera = Camera.main;
        if (camera != null && parentRectTransform != null)
        {
            var screen = camera.WorldToScreenPoint(other.transform.position);
            x = parentRectTransform.ScreenToLocal(new Vector2(screen.X, screen.Y)).X + parentRectTransform.rect.x + parentRectTransform.rect.width / 2f;
        }
        this.rectTransform.anchoredPosition = new Vector2(x, maxMarkerYPos * (dy >= 0f ? 1f : -1f));
        ShowDistance(d);
        return d;
    }

    /// <summary>Metres up to 1000, kilometres with one decimal beyond; the text is made only when it changes.</summary>
    private void ShowDistance(float d)
    {
        if (label == null) return;
        var km = d > 1000f;
        var value = km ? (int)MathF.Round(d / 100f, MidpointRounding.AwayFromZero) : (int)MathF.Round(d, MidpointRounding.AwayFromZero);
        if (km == _km && value == _shownValue) return;
        _km = km;
        _shownValue = value;
        // Written into a buffer of its own: a gap that changes every frame makes no garbage.
        label.SetText(_chars.AsSpan(0, WriteDistance(d, _chars)));
    }

    public static string DistanceText(float d)
    {
        Span<char> chars = stackalloc char[64];
        return new string(chars[..WriteDistance(d, chars)]);
    }

    /// <summary>Writes <see cref="DistanceText"/>'s text into <paramref name="chars"/>; the characters written.</summary>
    public static int WriteDistance(float d, Span<char> chars)
    {
        var km = d > 1000f;
        var value = km ? d / 1000f : d;
        if (!value.TryFormat(chars, out var n, km ? "0.0" : "0", CultureInfo.InvariantCulture)) return 0;
        var unit = km ? " km" : " m";
        if (n + unit.Length > chars.Length) return 0;
        unit.CopyTo(chars[n..]);
        return n + unit.Length;
    }

    private void FadeIn()
    {
        if (isShown) return;
        isShown = true;
        tween?.PlayForward(true);
    }

    private void FadeOut()
    {
        if (!isShown) return;
        isShown = false;
        tween?.PlayBackward(true);
    }
}
