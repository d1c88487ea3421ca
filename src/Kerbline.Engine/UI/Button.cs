namespace Kerbline.Engine;

/// <summary>Runs <see cref="onClick"/> when pressed and released on it while interactable. Open for game buttons that add behaviour (a click sound).</summary>
public class Button : Selectable, IPointerClickHandler
{
    public EventList onClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (isActiveAndEnabled && IsInteractable()) onClick.Invoke();
    }
}
