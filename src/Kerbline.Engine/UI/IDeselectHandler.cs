namespace Kerbline.Engine;

/// <summary>Called when the selection moves away from this object (a press elsewhere, or a new selection).</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
