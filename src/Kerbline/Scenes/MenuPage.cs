namespace Kerbline.Scenes;

/// <summary>
/// One menu page: its key (the name `--show-screen` takes), the page it is reached from, and the builder of its
/// layout, which gets its actions from the page context. A page with no builder only shows something on top of
/// the pages (the prompt, the video).
/// </summary>
public sealed record MenuPage(string key, Func<PageContext, Engine.Component>? build, string? from = null, Action<PageContext>? show = null);
