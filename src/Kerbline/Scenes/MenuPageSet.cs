using Kerbline.Engine;

namespace Kerbline.Scenes;

/// <summary>The live menu's pages by key, kept with the menu canvas so that pages can be opened by name while it lives.</summary>
public sealed class MenuPageSet : Component
{
    public static MenuPageSet? instance { get; private set; }

    public PageContext? context;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
