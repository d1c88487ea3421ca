namespace Kerbline;

/// <summary>Something on a car that a pickup hands itself to: the car body or one of its wheels.</summary>
public interface IInteractor
{
    void ResolveInteractable(Interactable interactable);
}
