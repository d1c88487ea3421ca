using Kerbline.Engine;

namespace Kerbline.Menus;

/// <summary>
/// Runs <see cref="apply"/> when it is added and whenever the player picks another language: for texts a scene
/// composes from translated parts, which a <see cref="TextController"/> cannot redo.
/// </summary>
public sealed class LanguageFollower : Component
{
    public Action? apply;

    protected override void Awake() => Localization.onLanguageChanged += OnLanguageChanged;

    protected override void OnDestroy() => Localization.onLanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged() => apply?.Invoke();

    /// <summary>Applies <paramref name="apply"/> now and adds a follower that repeats it to <paramref name="obj"/>.</summary>
    public static LanguageFollower Add(SceneObject obj, Action apply)
    {
        apply();
        var f = obj.AddComponent<LanguageFollower>();
        f.apply = apply;
        return f;
    }
}
