namespace Kerbline.Vehicle;

/// <summary>Something a pickup can hand itself to when they touch: the car body or one of its wheels.</summary>
public interface IInteractor
{
    void ResolveInteractable(Interactable interactable);
}
