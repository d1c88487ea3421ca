using System.Runtime.CompilerServices;

namespace Kerbline.Engine;

/// <summary>
/// The UI's side of scene objects: a UI object's <see cref="RectTransform"/>, reached from the object or any of its
/// components. These live with the UI, not on the scene's types, so that the scene never uses the UI.
/// </summary>
public static class RectTransformAccess
{
#pragma warning disable CA2255 // the engine is one assembly: the UI registers its transform with the scene as it loads, before any object exists
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => SceneObject.uiTransform = static () => new RectTransform();

    extension(SceneObject sceneObject)
    {
        public RectTransform rectTransform =>
            sceneObject.transform as RectTransform ?? throw new InvalidOperationException($"'{sceneObject.name}' is not a UI object");
    }

    extension(Component component)
    {
        public RectTransform rectTransform => component.sceneObject.rectTransform;
    }
}
