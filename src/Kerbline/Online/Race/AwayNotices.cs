using System.Numerics;
using Kerbline.Engine;
using Kerbline.Menus;
using Kerbline.Race;

namespace Kerbline.Online.Race;

/// <summary>
/// Says who is reconnecting during an online race: this client, on a line of its own while it takes its seat
/// back, and every other player whose connection dropped, on a tag over their car (held where it was last seen).
/// </summary>
public sealed class AwayNotices : Component
{
    /// <summary>Tags float this far above the car's centre, in canvas units.</summary>
    public const float tagRise = 90f;

    /// <summary>This client's own line.</summary>
    public Text? selfLabel;
    /// <summary>One tag per other car at most; hidden while nobody is away.</summary>
    public readonly List<Text> carTags = new();
    /// <summary>The tags' parent, spanning the road's view.</summary>
    public RectTransform? area;

    private bool _selfShown = true;
    private readonly bool[] _tagShown = new bool[8];

    public bool showsSelf => _selfShown;

    /// <summary>Tags shown now, one per away car.</summary>
    public int tagsShown
    {
        get
        {
            var n = 0;
            for (var i = 0; i < carTags.Count && i < _tagShown.Length; i++) n += _tagShown[i] ? 1 : 0;
            return n;
        }
    }

    protected override void Start()
    {
        var text = Localization.Shown("RECONNECTING");
        if (selfLabel != null) selfLabel.text = text;
        foreach (var tag in carTags) tag.text = text;
        ShowSelf(false);
        for (var i = 0; i < carTags.Count && i < _tagShown.Length; i++)
        {
            _tagShown[i] = true;
            ShowTag(i, false);
        }
    }

    protected override void LateUpdate()
    {
        var race = GameSceneManager.instance;
        ShowSelf(race?.multiplayer is { isReconnecting: true } && !race.isEnded);
        var used = 0;
        if (race != null && !race.isEnded)
        {
            var places = race.places;
            for (var i = 0; i < places.Count && used < carTags.Count; i++)
            {
                var car = places[i];
                if (car == null || car.destroyed || car.isMine || car.assignedPlayer is not { isAway: true }) continue;
                Place(carTags[used], car.transform.position);
                ShowTag(used++, true);
            }
        }
        for (var i = used; i < carTags.Count; i++) ShowTag(i, false);
    }

    private void Place(Text tag, Vector3 world)
    {
        var camera = Camera.main;
        if (camera == null || area == null) return;
        var screen = camera.WorldToScreenPoint(world);
        var local = area.ScreenToLocal(new Vector2(screen.X, screen.Y));
        var rect = area.rect;
        tag.rectTransform.anchoredPosition = new Vector2(local.X + rect.x + rect.width / 2f, local.Y + rect.y + rect.height / 2f + tagRise);
    }

    private void ShowSelf(bool shown)
    {
        if (shown == _selfShown) return;
        _selfShown = shown;
        selfLabel?.sceneObject.SetActive(shown);
    }

    private void ShowTag(int i, bool shown)
    {
        if (i >= _tagShown.Length || _tagShown[i] == shown) return;
        _tagShown[i] = shown;
        carTags[i].sceneObject.SetActive(shown);
    }
}
