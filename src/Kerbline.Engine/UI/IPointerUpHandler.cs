namespace Kerbline.Engine;

/// <summary>Called on the object that took the pointer down, when the pointer goes up anywhere.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
