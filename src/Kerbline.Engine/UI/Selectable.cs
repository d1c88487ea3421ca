namespace Kerbline.Engine;

/// <summary>
/// A widget that takes input: it tints its target graphic for hover, press and disabled, and takes input only
/// while <see cref="interactable"/> and every canvas group above lets it.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    /// <summary>Interactable, and no canvas group above switches input off.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(sceneObject);

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        UIRegistry.selectables.Add(this);
        UpdateVisualState();
    }

    protected override void OnDisable()
    {
        UIRegistry.selectables.Remove(this);
        isPointerInside = isPointerDown = false;
        if (targetGraphic != null) targetGraphic.stateTint = Color.white;
    }

    internal void UpdateVisualState()
    {
        if (targetGraphic == null) return;
        Color c;
        if (!IsInteractable()) c = colors.disabledColor;
        else if (isPointerDown) c = colors.pressedColor;
        else if (isPointerInside) c = colors.highlightedColor;
        else if (hasSelection) c = colors.selectedColor;
        else c = colors.normalColor;
        var m = colors.colorMultiplier;
        targetGraphic.stateTint = new Color(Math.Min(1f, c.r * m), Math.Min(1f, c.g * m), Math.Min(1f, c.b * m), Math.Min(1f, c.a * m));
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => isPointerDown = false;
    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;
    public virtual void OnSelect() => hasSelection = true;
    public virtual void OnDeselect() => hasSelection = false;
}
