using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>
/// A full-screen page. The framework only decides which screen is current, stacked, open and taking input;
/// what opening, closing and going back look like is wired in the scene through the three event lists.
/// Overrides of <see cref="Awake"/>, <see cref="Open"/> and <see cref="Close"/> call the base first.
/// </summary>
public class MenuScreen : Component
{
    public EventList onOpen { get; } = new();
    public EventList onClose { get; } = new();
    public EventList onBack { get; } = new();
    public AudioTypes onBackSfx = AudioTypes.MENU_BACK;
    /// <summary>The screen that is current and stacked when the scene starts (without running onOpen).</summary>
    public bool @default;
    /// <summary>
    /// Where toasts rest while this page is in front, for a page whose buttons leave no room at the toasts' usual
    /// place; none for the usual place.
    /// </summary>
    public System.Numerics.Vector2? toastsRestAt;
    public bool isOpened;

    protected CanvasGroup? canvasGroup;

    /// <summary>The UI group's input flag when there is one, else whether the screen is active in the scene.</summary>
    public bool interactable => canvasGroup != null ? canvasGroup.interactable : sceneObject.activeInHierarchy;

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>();
    }

    protected override void Start()
    {
        if (!@default) return;
        var controller = GetComponentInParent<MenuController>() ?? MenuController.instance;
        if (controller == null)
        {
            Log.Warning($"Default screen '{name}' has no menu controller above it");
            return;
        }
        controller.SetCurrentScreen(this);
        controller.PushDefault(this);
        isOpened = true;
    }

    public virtual void Open()
    {
        isOpened = true;
        onOpen.Invoke();
    }

    public virtual void Close()
    {
        isOpened = false;
        onClose.Invoke();
    }

    /// <summary>Runs onBack and plays the back sound; closing is whatever onBack is wired to do.</summary>
    public virtual void OnBack()
    {
        onBack.Invoke();
        if (onBackSfx != AudioTypes.NONE && onBackSfx != AudioTypes.SIZE) MenuSounds.PlaySelf(onBackSfx);
    }

    public void SetInteractable(bool state)
    {
        if (canvasGroup != null) canvasGroup.interactable = state;
    }
}
