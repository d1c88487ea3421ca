using System.Numerics;
using Kerbline.Engine;
using Kerbline.Menus;
using Kerbline.Online.Rooms;
using Kerbline.Vehicle;

namespace Kerbline.Online.Race;

/// <summary>
/// A car's name floating above it on the online HUD: the other players' nicknames, and "YOU" over the player's
/// own car, which also carries <see cref="ownMark"/>. Cars of one model in one paint look alike on the road; the
/// tags tell them apart. A tag shows once its car is on the road and follows it from then on.
/// </summary>
public sealed class PlayerNameTagWidget : Component
{
    /// <summary>The name.</summary>
    public Text? label;
    /// <summary>Shown over the player's own car only.</summary>
    public SceneObject? ownMark;
    /// <summary>What is drawn; hidden while there is no car on the road to follow.</summary>
    public SceneObject? body;
    public int maxNameLength = 9;
    /// <summary>World units from the car's centre up to the tag's anchor point.</summary>
    public float heightAbove = 2f;
    /// <summary>
    /// The HUD's panels along the bottom and the top edge (reference units from the edges): a tag that would
    /// reach over them is not drawn, so a car just off the screen never puts its name on the fuel gauge.
    /// </summary>
    public float clearBottom;
    public float clearTop;
    /// <summary>
    /// The tag's size: at least this, wider for a longer text up to <see cref="maxWidth"/>, and a line taller for
    /// each line a text past that wraps onto (RECONNECTING in German is two).
    /// </summary>
    public Vector2 minSize = new(150, 50);
    public float maxWidth = 300;
    /// <summary>Room around the text inside the tag, across and up and down.</summary>
    public Vector2 padding = new(12, 4);

    private VehicleController? _car;
    private RectTransform? _parent;
    private bool _shown = true;
    private bool _onRoad;
    private string _name = "";
    private bool _away;

    public VehicleController? car => _car;
    public bool shown => _shown;
    /// <summary>The tag says its car's player is reconnecting (the car waits where it was last seen).</summary>
    public bool showsAway => _away;

    protected override void Awake()
    {
        _parent = transform.parent?.sceneObject.rectTransform;
        Show(false);
    }

    public void SetData(VehicleController controller)
    {
        _car = controller;
        var mine = controller.isMine;
        _name = mine ? Localization.Shown("YOU") : RoomPlayerWidget.Shorten(controller.assignedPlayer?.nickName, maxNameLength);
        ShowText(_name);
        ownMark?.SetActive(mine);
    }

    // After the cars and the camera have moved, so the tag sits on the car as drawn this frame.
    protected override void LateUpdate()
    {
        var c = _car;
        var camera = Camera.main;
        if (c == null || c.destroyed || !c.sceneObject.activeInHierarchy || camera == null || _parent == null)
        {
            Show(false);
            return;
        }
        // A copy waits where it was made until its owner puts it on the grid: no tag on an empty spot.
        if (c.isRunning) _onRoad = true;
        if (!_onRoad)
        {
            Show(false);
            return;
        }
        var p = c.transform.position;
        var screen = camera.WorldToScreenPoint(new Vector3(p.X, p.Y + heightAbove, p.Z));
        var local = _parent.ScreenToLocal(new Vector2(screen.X, screen.Y));
        var r = _parent.rect;
        var rt = sceneObject.rectTransform;
        var at = new Vector2(local.X + r.x + r.width / 2f, local.Y + r.y + r.height / 2f);
        rt.anchoredPosition = at;
        ShowAway(!c.isMine && c.assignedPlayer is { isAway: true });
        Show(at.Y >= clearBottom - r.height / 2f && at.Y + rt.sizeDelta.Y <= r.height / 2f - clearTop);
    }

    // The text changes only when the player goes or comes back, not every frame.
    private void ShowAway(bool away)
    {
        if (away == _away) return;
        _away = away;
        ShowText(away ? Localization.Shown("RECONNECTING") : _name);
        // Wider than the others, it would read under a neighbour's tag on the grid.
        if (away) transform.SetAsLastSibling();
    }

    // Sized to the text, so a long word in another language neither wraps out of the tag nor shrinks unread.
    private void ShowText(string text)
    {
        if (label == null) return;
        label.text = text;
        var rt = sceneObject.rectTransform;
        var width = Math.Clamp(label.preferredWidth + padding.X, minSize.X, maxWidth);
        rt.sizeDelta = new Vector2(width, rt.sizeDelta.Y);
        // The text's height is known only once it wraps at the new width.
        rt.sizeDelta = new Vector2(width, Math.Max(minSize.Y, label.preferredHeight + padding.Y));
    }

    private void Show(bool on)
    {
        if (on == _shown) return;
        _shown = on;
        body?.SetActive(on);
    }
}
