using Kerbline.Engine;

namespace Kerbline.Menus;

/// <summary>The scene's one yes/no question, stacked above the other screens like any screen.</summary>
public sealed class PromptScreen : MenuScreen
{
    public static PromptScreen? instance { get; private set; }

    public Text? promptText;

    private Action? onAccept;
    private Action? onDecline;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Prompt(string text, Action? accept, Action? decline)
    {
        onDecline = decline;
        Prompt(text, accept);
    }

    /// <summary>Leaves the stored decline callback as it was: MenuController.Prompt sets it just before.</summary>
    public void Prompt(string text, Action? accept)
    {
        transform.SetAsLastSibling();
        onAccept = accept;
        if (promptText != null) promptText.text = text;
        var controller = MenuController.instance;
        if (controller != null) controller.OpenScreen(this);
        else Log.Warning("A prompt without a menu controller is not shown");
    }

    internal void SetDecline(Action? decline) => onDecline = decline;

    /// <summary>Runs the accept callback; the callback closes the prompt itself.</summary>
    public void Accept()
    {
        // Forgotten before the call, so a callback that asks a new question keeps the new question's callbacks.
        var accept = onAccept;
        onAccept = onDecline = null;
        accept?.Invoke();
    }

    /// <summary>Runs the decline callback, or closes the prompt when there is none.</summary>
    public void Decline()
    {
        var decline = onDecline;
        onAccept = onDecline = null;
        if (decline != null) decline();
        else MenuController.instance?.CloseCurrentScreen(true);
    }
}
