using System.Numerics;
using Kerbline.Core;
using Kerbline.Engine;
using Kerbline.Menus;
using Kerbline.UI;
using static Kerbline.UI.UiKit;

namespace Kerbline.Scenes;

/// <summary>
/// The settings page: the player's name, then one row per setting from the top down (the sound switches, the
/// language). A new setting is one more <see cref="Row"/> or <see cref="Switch"/> at the next
/// <see cref="Rows.Next"/>; the rows keep their spacing.
/// </summary>
public static class SettingsPage
{
    private const float rowWidth = UiTheme.buttonWidth + 100;

    /// <summary>Hands out the height of each next row on the page, top down.</summary>
    public sealed class Rows
    {
        private float _y;
        internal Rows(float firstY) => _y = firstY;

        /// <summary>The anchored height of the next row, in canvas units from the top of the page.</summary>
        public float Next()
        {
            var y = _y;
            _y -= UiTheme.buttonHeight + UiTheme.spacing;
            return y;
        }
    }

    public static SettingsScreen Build(PageContext page)
    {
        var screen = MenuScene.Screen<SettingsScreen>(page.parent, "SettingsScreen", shown: false);
        var t = screen.transform;
        MenuScene.Heading(t, "SETTINGS");
        UsernameField(screen, t);
        var rows = new Rows(-760);
        Switch(t, "MusicToggle", "MUSIC", Settings.MUSIC, rows.Next());
        Switch(t, "SoundsToggle", "SOUNDS", Settings.SOUNDS, rows.Next());
        LanguageRow(t, rows.Next());
        Switch(t, "ReducedMotionToggle", "REDUCED MOTION", Settings.REDUCED_MOTION, rows.Next(), on: false);
        ControlsRow(t, rows.Next(), page.Open(PageKeys.controls));
        MenuScene.BackButton(t, page.controller);
        screen.onBack.AddListener(page.Back);
        return screen;
    }

    private static void UsernameField(SettingsScreen screen, Transform t)
    {
        var nameLabel = Label(t, "UsernameLabel", "USERNAME", UiTheme.bodySize, UiTheme.textMuted, TextAnchor.MiddleLeft);
        Place(nameLabel.sceneObject, 0.5f, 1f, new Vector2(0, -400), new Vector2(rowWidth, 70));
        var field = Panel(t, "UsernameField", UiTheme.panel, UiTheme.panelEdge);
        Place(field, 0.5f, 1f, new Vector2(0, -510), new Vector2(rowWidth, 130));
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
    }

    /// <summary>A settings row: the whole row is one button, its label on the left.</summary>
    public static ButtonExtended Row(Transform t, string name, string label, float y, float valueWidth)
    {
        var row = Button(t, name, label, ButtonStyle.Secondary, () => { });
        Place(row.sceneObject, 0.5f, 1f, new Vector2(0, y), new Vector2(rowWidth, UiTheme.buttonHeight));
        var text = row.GetComponentInChildren<Text>(true)!;
        text.alignment = TextAnchor.MiddleLeft;
        Stretch(text.sceneObject, 44, UiTheme.edge * 2, valueWidth + 60, UiTheme.edge);
        return row;
    }

    /// <summary>An on/off setting kept in the preferences.</summary>
    public static OptionToggle Switch(Transform t, string name, string label, Settings setting, float y, bool on = true)
    {
        var row = Row(t, name, label, y, 200);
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
        return toggle;
    }

    /// <summary>The way to the controls page: a row like the others, with an arrow where the others show their value.</summary>
    private static void ControlsRow(Transform t, float y, Action open)
    {
        var row = Row(t, "ControlsButton", "CONTROLS", y, 80);
        var arrow = Label(row.transform, "Arrow", "\u25B6", UiTheme.bodySize, UiTheme.coin, TextAnchor.MiddleRight, translate: false);
        Stretch(arrow.sceneObject, rowWidth - 120, UiTheme.edge * 2, 44, UiTheme.edge);
        row.events.AddListener(open);
    }

    /// <summary>The language row: each press steps to the next language, which every page shows at once.</summary>
    private static void LanguageRow(Transform t, float y)
    {
        var row = Row(t, "LanguageButton", "LANGUAGE", y, 330);
        var value = Label(row.transform, "Value", "", UiTheme.bodySize, UiTheme.coin, TextAnchor.MiddleRight, translate: false);
        Stretch(value.sceneObject, rowWidth - 370, UiTheme.edge * 2, 40, UiTheme.edge);
        var option = row.sceneObject.AddComponent<LanguageOption>();
        option.valueText = value;
        row.events.AddListener(option.Next);
    }
}
