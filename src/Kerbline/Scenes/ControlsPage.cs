/*
 * Builds the key-binding screen once, hidden, and hands it back wired up. Build sets the colours
 * the screen switches between, then walks Bindings.actions from the top down with a running y, and
 * Row adds a name and four buttons for each action. Every button is tied to a ControlsCell that
 * records its action, slot and device; the cells collect in screen.cells, and a press passes its
 * cell to screen.Choose.
 */
using System.Numerics;
using Kerbline.Engine;
using static Kerbline.UI.UiKit;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.UI;

namespace Kerbline.Scenes;

/// <summary>The controls page: a row per action with two key cells and two pad cells, a status line, reset and back.</summary>
public static class ControlsPage
{
    /// <summary>
    /// Positions are measured down from the top edge, so y grows more negative; a step of 96 with a
    /// height of 84 leaves 12 between rows.
    /// </summary>
    private const float rowStep = 96, rowHeight = 84, firstRow = -380, contextGap = 30;
    /// <summary>
    /// Column centres, two for keys and then two for the pad. Within a pair they are 150 apart, so
    /// cells 140 wide leave a gap of 10, which the caption width of 290 includes.
    /// </summary>
    private static readonly float[] CellX = [-75, 75, 245, 395];
    private const float cellWidth = 140;

    public static ControlsScreen Build(PageContext page)
    {
        var screen = MenuScene.Screen<ControlsScreen>(page.parent, "ControlsScreen", shown: false);
        var t = screen.transform;
        MenuScene.Heading(t, "CONTROLS");
        screen.idleColor = UiTheme.secondary;
        screen.waitingColor = UiTheme.primary;
        screen.idleTextColor = UiTheme.text;
        screen.waitingTextColor = UiTheme.textOnPrimary;
        screen.statusColor = UiTheme.text;
        screen.clashColor = UiTheme.fail;

        Caption(t, "KeysCaption", "KEYS", (CellX[0] + CellX[1]) / 2, cellWidth * 2 + 10);
        Caption(t, "PadCaption", "GAMEPAD", (CellX[2] + CellX[3]) / 2, cellWidth * 2 + 10);

        var y = firstRow;
        foreach (var action in Bindings.actions)
        {
            // The menus' actions sit a little apart: a key may serve one of them and a race action at once.
            if (action == GameAction.MENU_UP) y -= contextGap;
            Row(t, screen, action, y);
            y -= rowStep;
        }

        // Uses the y left by the loop, so the line moves down as actions are added, while the
        // reset button stays fixed to the bottom edge.
        var status = Label(t, "Status", "", UiTheme.smallSize, UiTheme.text, translate: false);
        status.wrap = true;
        Place(status.sceneObject, 0.5f, 1f, new Vector2(0, y - 15), new Vector2(960, 110));
        screen.status = status;

        var reset = Button(t, "ResetButton", "RESET", ButtonStyle.Secondary, screen.ResetToDefaults);
        Place(reset.sceneObject, 0.5f, 0f, new Vector2(0, 330), new Vector2(UiTheme.buttonWidth, UiTheme.buttonHeight));
        MenuScene.BackButton(t, page.controller);
        screen.onBack.AddListener(page.Back);
        return screen;
    }

    private static void Caption(Transform t, string name, string text, float x, float width)
    {
        var c = Label(t, name, text, UiTheme.smallSize * 0.8f, UiTheme.textMuted);
        Place(c.sceneObject, 0.5f, 1f, new Vector2(x, firstRow + 70), new Vector2(width, 50));
    }

    private static void Row(Transform t, ControlsScreen screen, GameAction action, float y)
    {
        var name = Label(t, action + "Name", BindingNames.Of(action), UiTheme.smallSize, UiTheme.text, TextAnchor.MiddleLeft);
        Place(name.sceneObject, 0.5f, 1f, new Vector2(-315, y), new Vector2(330, rowHeight));
        for (var i = 0; i < CellX.Length; i++)
        {
            // Declared inside the loop so that each button's handler captures its own cell. With
            // two slots, i = 2 gives pad slot 0 and i = 3 gives pad slot 1.
            var cell = new ControlsCell { action = action, slot = i % Bindings.slots, pad = i >= Bindings.slots };
            var b = Button(t, $"{action}{(cell.pad ? "Pad" : "Key")}{cell.slot}", "", ButtonStyle.Secondary, () => screen.Choose(cell));
            Place(b.sceneObject, 0.5f, 1f, new Vector2(CellX[i], y), new Vector2(cellWidth, rowHeight));
            cell.label = b.GetComponentInChildren<Text>(true);
            if (cell.label != null)
            {
                cell.label.fontSize = UiTheme.smallSize;
                cell.label.bestFitMinSize = UiTheme.smallSize * 0.5f;
                Stretch(cell.label.sceneObject, 8, UiTheme.edge * 2 - 6, 8, UiTheme.edge + 6);
            }
            // Relies on the button's first child being the one that carries its Image; changing
            // the order of a button's children breaks this.
            cell.face = b.transform.GetChild(0).sceneObject.GetComponent<Image>();
            screen.cells.Add(cell);
        }
    }
}
