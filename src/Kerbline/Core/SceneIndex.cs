namespace Kerbline.Core;

/// <summary>Build indices of the game's two scenes.</summary>
public static class SceneIndex
{
    public const int menu = 0;
    public const int race = 1;
}
