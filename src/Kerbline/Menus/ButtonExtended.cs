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
