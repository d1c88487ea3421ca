namespace Kerbline.Engine;

/// <summary>Called when the mouse wheel turns over this object or a child that does not handle it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
