using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;

namespace Kerbline.Race;

/// <summary>
/// Looks after a race while the player looks away. A distance run opens its pause page when the window loses the
/// keyboard, is minimised, or the gamepad is pulled out, and stays paused until the player resumes. An online race
/// cannot wait for one player: it never pauses, and only goes quiet while the window is in the background.
/// </summary>
public sealed class AutoPause : Component
{
    public GameSceneManager? race;
    /// <summary>The race's own page (the HUD): the race is paused only from there, never over a result or a prompt.</summary>
    public MenuScreen? hud;
    public PauseScreen? pause;

    private bool _padWasConnected;
    private bool _muted;
    private float _volumeBefore = 1f;

    protected override void Start() => _padWasConnected = Input.padConnected;

    protected override void Update()
    {
        var away = !Screen.focused || Screen.minimized;
        var padPulled = _padWasConnected && !Input.padConnected;
        _padWasConnected = Input.padConnected;
        if (race == null || race.isEnded) { Mute(false); return; }
        if (race.selectedModeSettings.mode == GameMode.MULTIPLAYER)
        {
            Mute(away);
            return;
        }
        if (away || padPulled) PauseNow(away ? "the window is in the background" : "the gamepad was pulled out");
    }

    private void PauseNow(string why)
    {
        var menu = MenuController.instance;
        if (menu == null || pause == null || hud == null || pause.isOpened) return;
        if (menu.screensStack.Count == 0 || menu.screensStack.Peek() != hud) return;
        Log.Info($"Race paused: {why}");
        menu.OpenScreen(pause);
    }

    private void Mute(bool mute)
    {
        if (mute == _muted) return;
        _muted = mute;
        var master = AudioMixer.main.master;
        if (mute)
        {
            _volumeBefore = master.volume;
            master.volume = 0f;
        }
        else master.volume = _volumeBefore;
    }

    protected override void OnDestroy() => Mute(false);
}
