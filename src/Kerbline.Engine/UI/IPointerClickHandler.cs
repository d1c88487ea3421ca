namespace Kerbline.Engine;

/// <summary>Called when the pointer went down and up on this object (or children that do not handle clicks).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
