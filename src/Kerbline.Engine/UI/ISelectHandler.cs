namespace Kerbline.Engine;

/// <summary>Called when a press makes this object the event system's selection (an input field gains focus).</summary>
public interface ISelectHandler
{
    void OnSelect();
}
