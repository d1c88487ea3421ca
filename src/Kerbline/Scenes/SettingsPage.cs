using System.Numerics;
using Kerbline.Engine;
using static Kerbline.UI.UiKit;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Multiplayer;
using Kerbline.Presentation;
using Kerbline.UI;

namespace Kerbline.Scenes;

/// <summary>The settings page: the player's name and the sound switches.</summary>
public static class SettingsPage
{
    public static SettingsScreen Build(PageContext page)
    {
        var screen = MenuScene.Screen<SettingsScreen>(page.parent, "SettingsScreen", shown: false);
        var t = screen.transform;
        MenuScene.Heading(t, "SETTINGS");

        var nameLabel = Label(t, "UsernameLabel", "USERNAME", UiTheme.bodySize, UiTheme.textMuted, TextAnchor.MiddleLeft);
        Place(nameLabel.sceneObject, 0.5f, 0.72f, new Vector2(0, 110), new Vector2(UiTheme.buttonWidth + 100, 70));
        var field = Panel(t, "UsernameField", UiTheme.panel, UiTheme.panelEdge);
        Place(field, 0.5f, 0.72f, Vector2.Zero, new Vector2(UiTheme.buttonWidth + 100, 130));
        var input = field.AddComponent<InputField>();
        input.characterLimit = 16;
        input.caretColor = UiTheme.primary;
        var typed = Label(field.transform, "Text", "", UiTheme.bodySize, UiTheme.text, TextAnchor.MiddleLeft, translate: false);
        Stretch(typed.sceneObject, 40, 0, 40, 0);
        var hint = Label(field.transform, "Placeholder", "INPUT USERNAME...", UiTheme.bodySize, UiTheme.textMuted, TextAnchor.MiddleLeft);
        Stretch(hint.sceneObject, 40, 0, 40, 0);
        input.textComponent = typed;
        input.placeholder = hint;
        input.onEndEdit.AddListener(screen.OnNameEditEnd);
        screen.usernameField = input;

        Switch(t, "MusicToggle", "MUSIC", Settings.MUSIC, 0.52f);
        Switch(t, "SoundsToggle", "SOUNDS", Settings.SOUNDS, 0.52f - 0.095f);
        Switch(t, "ReducedMotionToggle", "REDUCED MOTION", Settings.REDUCED_MOTION, 0.52f - 0.19f, on: false);
        var controls = Button(t, "ControlsButton", "CONTROLS", ButtonStyle.Secondary, page.Open("controls"));
        Place(controls.sceneObject, 0.5f, 0.52f - 0.285f, Vector2.Zero, new Vector2(UiTheme.buttonWidth + 100, UiTheme.buttonHeight));

        MenuScene.BackButton(t, page.controller);
        screen.onBack.AddListener(page.Back);
        return screen;
    }

    /// <summary>A settings row: its label and an on/off switch; the whole row is the button.</summary>
    private static void Switch(Transform t, string name, string label, Settings setting, float ay, bool on = true)
    {
        var row = Button(t, name, label, ButtonStyle.Secondary, () => { });
        Place(row.sceneObject, 0.5f, ay, Vector2.Zero, new Vector2(UiTheme.buttonWidth + 100, UiTheme.buttonHeight));
        var text = row.GetComponentInChildren<Text>(true)!;
        text.alignment = TextAnchor.MiddleLeft;
        Stretch(text.sceneObject, 44, UiTheme.edge * 2, 260, UiTheme.edge);
        var track = Node(row.transform, "Track");
        Place(track, 1f, 0.5f, new Vector2(-140, 3), new Vector2(180, 84));
        var trackImg = Fill(track, UiTheme.background);
        var knob = Node(track.transform, "Knob");
        Place(knob, 0.5f, 0.5f, new Vector2(-45, 0), new Vector2(68, 68));
        var knobImg = Fill(knob, UiTheme.textMuted);

        var toggle = row.sceneObject.AddComponent<OptionToggle>();
        toggle.settingType = setting;
        toggle.state = on;
        toggle.on.AddListener(() =>
        {
            trackImg.color = UiTheme.primary;
            knobImg.color = UiTheme.text;
            knob.rectTransform.anchoredPosition = new Vector2(45, 0);
        });
        toggle.off.AddListener(() =>
        {
            trackImg.color = UiTheme.background;
            knobImg.color = UiTheme.textMuted;
            knob.rectTransform.anchoredPosition = new Vector2(-45, 0);
        });
        GameAudioSettings.Wire(toggle);
        row.events.AddListener(toggle.Toggle);
    }
}
