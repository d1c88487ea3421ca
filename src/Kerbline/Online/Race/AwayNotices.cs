using Kerbline.Engine;
using Kerbline.Menus;
using Kerbline.Race;

namespace Kerbline.Online.Race;

/// <summary>
/// This client's own line on the online HUD while it takes its seat back after a dropped connection; the race
/// goes on meanwhile. The other players' drops are told on their bars and name tags.
/// </summary>
public sealed class AwayNotices : Component
{
    public Text? selfLabel;

    private bool _selfShown = true;

    public bool showsSelf => _selfShown;

    protected override void Start()
    {
        if (selfLabel != null) selfLabel.text = Localization.Shown("RECONNECTING");
        ShowSelf(false);
    }

    protected override void LateUpdate()
    {
        var race = GameSceneManager.instance;
        ShowSelf(race?.multiplayer is { isReconnecting: true } && !race.isEnded);
    }

    private void ShowSelf(bool shown)
    {
        if (shown == _selfShown) return;
        _selfShown = shown;
        selfLabel?.sceneObject.SetActive(shown);
    }
}
