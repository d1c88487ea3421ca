using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>A button with a click sound, its own event list and a label that can be set.</summary>
public class ButtonExtended : Button
{
    public EventList events { get; } = new();
    public AudioTypes playOnClick = AudioTypes.BUTTON_CLICK;

    private Text? label;

    protected override void Awake()
    {
        base.Awake();
        label = FirstText(sceneObject);
        onClick.AddListener(OnClicked);
    }

    // Reads the objects' own flags: the children are still being activated while the button wakes.
    private static Text? FirstText(SceneObject obj)
    {
        var own = obj.GetComponent<Text>();
        if (own != null) return own;
        var t = obj.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            if (!child.activeSelf) continue;
            var found = FirstText(child);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Drawing strength of a button that reads as not available now.</summary>
    public const float unavailableAlpha = 0.45f;

    /// <summary>Whether the button reads as something the player can do now (a price they can pay, say).</summary>
    public bool looksAvailable { get; private set; } = true;

    /// <summary>
    /// Dims the button or brings it back. A dimmed button still takes a tap, so a price out of reach can still
    /// say why; pair it with <see cref="Selectable.interactable"/> for one that is done for good.
    /// </summary>
    public void SetLooksAvailable(bool available)
    {
        looksAvailable = available;
        var group = GetComponent<CanvasGroup>() ?? sceneObject.AddComponent<CanvasGroup>();
        group.alpha = available ? 1f : unavailableAlpha;
    }

    public void SetButtonText(string text)
    {
        if (label != null) label.text = text;
    }

    private void OnClicked()
    {
        events.Invoke();
        if (playOnClick != AudioTypes.NONE && playOnClick != AudioTypes.SIZE) MenuSounds.PlaySelf(playOnClick);
    }
}
