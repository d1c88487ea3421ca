namespace Kerbline.Engine;

/// <summary>
/// A one-line text entry. A press focuses it; while focused, typed characters are inserted at the caret and
/// Backspace, Delete, Left, Right, Home and End edit; Enter, or a press elsewhere, ends the edit and runs
/// <see cref="onEndEdit"/> once. <see cref="textComponent"/> shows the text; <see cref="placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    private int _caret;

    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit;
    public Color caretColor = new(0.2f, 0.2f, 0.2f);
    public float caretWidth = 3f;
    public float caretBlinkRate = 0.85f;
    public EventList<string> onValueChanged { get; } = new();
    public EventList<string> onEndEdit { get; } = new();

    public bool isFocused { get; private set; }

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private static bool IsInvisible(char ch) => System.Globalization.CharUnicodeInfo.GetUnicodeCategory(ch) is
        System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator;

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) { Show(); return; }
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        Show();
        if (notify) onValueChanged.Invoke(_text);
    }

    private void Show()
    {
        if (textComponent != null && !ReferenceEquals(textComponent.text, _text)) textComponent.text = _text;
        if (placeholder != null) placeholder.enabled = _text.Length == 0;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected override void OnDisable()
    {
        if (isFocused) EndEdit();
        base.OnDisable();
    }

    public void ActivateInputField()
    {
        if (!IsInteractable() || isFocused) return;
        isFocused = true;
        _caret = _text.Length;
        if (textComponent != null) textComponent.caretOwner = this;
        if (EventSystem.currentSelected != sceneObject) EventSystem.SetSelected(sceneObject);
    }

    public override void OnSelect()
    {
        base.OnSelect();
        ActivateInputField();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        if (isFocused) EndEdit();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isFocused) ActivateInputField();
    }

    private void EndEdit()
    {
        isFocused = false;
        if (textComponent != null && textComponent.caretOwner == this) textComponent.caretOwner = null;
        if (EventSystem.currentSelected == sceneObject) EventSystem.SetSelected(null);
        onEndEdit.Invoke(_text);
    }

    protected override void Update()
    {
        if (!isFocused) return;
        if (!IsInteractable())
        {
            EndEdit();
            return;
        }
        var typed = Input.inputString;
        for (var i = 0; i < typed.Length; i++)
        {
            var ch = typed[i];
            if (ch == '\n' || ch == '\r')
            {
                EndEdit();
                return;
            }
            if (ch == '\b')
            {
                Backspace();
                continue;
            }
            // Nothing that moves or hides the text around it: controls, direction overrides, zero-width marks.
            if (char.IsControl(ch) || IsInvisible(ch)) continue;
            if (characterLimit > 0 && _text.Length >= characterLimit) continue;
            var at = _caret;
            SetText(_text.Insert(at, ch.ToString()), true);
            _caret = Math.Min(at + 1, _text.Length);
        }
        if (Input.GetKeyDown(Key.Backspace)) Backspace();
        if (Input.GetKeyDown(Key.Delete) && _caret < _text.Length) SetText(_text.Remove(_caret, 1), true);
        if (Input.GetKeyDown(Key.Left)) _caret = Math.Max(0, _caret - 1);
        if (Input.GetKeyDown(Key.Right)) _caret = Math.Min(_text.Length, _caret + 1);
        if (Input.GetKeyDown(Key.Home)) _caret = 0;
        if (Input.GetKeyDown(Key.End)) _caret = _text.Length;
        if (Input.GetKeyDown(Key.Enter)) EndEdit();
    }

    private void Backspace()
    {
        if (_caret == 0) return;
        var at = _caret - 1;
        SetText(_text.Remove(at, 1), true);
        _caret = at;
    }

    internal void DrawCaret(IDrawSurface surface, Text t, RectF r, Color tint)
    {
        if (!isFocused) return;
        if (caretBlinkRate > 0f && Time.unscaledTime * caretBlinkRate * 2f % 2f >= 1f) return;
        var top = t.CaretPosition(_caret, r, out var h);
        var w = Math.Max(1f, caretWidth * t.rectTransform.canvasScale);
        surface.FillRect(new RectF(top.X, top.Y, w, h), caretColor.WithAlpha(caretColor.a * tint.a));
    }
}
