namespace Kerbline.Engine;

/// <summary>Called right after the press on a drag handler; may switch the drag threshold off.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
