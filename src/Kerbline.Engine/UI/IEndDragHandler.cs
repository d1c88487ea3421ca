namespace Kerbline.Engine;

/// <summary>Called when the pointer goes up after a drag of this object.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
