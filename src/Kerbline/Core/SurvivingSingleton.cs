using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>The one rule of the game's persistent managers: the first one made lives on through scene changes;
/// any later copy (a scene built again) removes its own object at once.</summary>
public static class SurvivingSingleton
{
    /// <param name="current">The live instance so far, if any.</param>
    /// <returns>True when <paramref name="self"/> is to become the instance (its object now survives scene
    /// changes); false for a later copy, which is already on its way out and must do nothing more.</returns>
    public static bool Claim<T>(T self, T? current) where T : Component
    {
        if (Component.IsAlive(current) && current != self)
        {
            self.enabled = false;
            SceneObject.Destroy(self.sceneObject);
            return false;
        }
        SceneObject.DontDestroyOnLoad(self.sceneObject);
        return true;
    }
}
