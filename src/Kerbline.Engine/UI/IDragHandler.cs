namespace Kerbline.Engine;

/// <summary>Called each frame the pointer moves while dragging this object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
