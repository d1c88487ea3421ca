using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>
/// Keyboard and gamepad play for the menus: the menu keys (Up/Down, the D-pad, or Tab) move between the buttons of
/// the top screen, accept (Enter, Space, the pad's A) presses the chosen one. Back is answered by the menu controller.
/// </summary>
public sealed class KeyboardNavigator : Component
{
    private readonly List<Button> _buttons = new();
    private readonly List<Button> _scratch = new();
    private int _index = -1;
    private MenuScreen? _screen;

    protected override void Update()
    {
        var controller = MenuController.instance;
        if (controller == null || controller.screensStack.Count == 0) return;
        var top = controller.screensStack.Peek();
        if (EventSystem.currentSelected?.GetComponent<InputField>() is { isFocused: true }) return;
        if (Controls.suppressed) return;
        var tab = Input.GetKeyDown(Key.Tab);
        var down = Controls.Down(GameAction.MENU_DOWN) || (tab && !Input.GetKey(Key.LeftShift));
        var up = Controls.Down(GameAction.MENU_UP) || (tab && Input.GetKey(Key.LeftShift));
        var press = Controls.Down(GameAction.ACCEPT);
        if (!down && !up && !press) return;
        if (!top.interactable) return;
        if (top != _screen) { _screen = top; _index = -1; }
        Gather(top);
        if (_buttons.Count == 0) return;
        if (down || up)
        {
            _index = _index < 0 ? (down ? 0 : _buttons.Count - 1) : (_index + (down ? 1 : _buttons.Count - 1)) % _buttons.Count;
            EventSystem.SetSelected(_buttons[_index].sceneObject);
            return;
        }
        if (_index >= 0 && _index < _buttons.Count && _buttons[_index].IsInteractable()) _buttons[_index].onClick.Invoke();
    }

    private void Gather(MenuScreen screen)
    {
        _buttons.Clear();
        _scratch.Clear();
        screen.sceneObject.GetComponentsInChildren(_scratch);
        for (var i = 0; i < _scratch.Count; i++)
        {
            if (_scratch[i].isActiveAndEnabled && _scratch[i].IsInteractable()) _buttons.Add(_scratch[i]);
        }
    }
}
