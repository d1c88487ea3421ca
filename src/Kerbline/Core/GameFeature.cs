/*
 * Identifies features by fixed number; a default, unset value equals SOCIAL_LOGIN.
 */
namespace Kerbline.Core;

/// <summary>Feature switches.</summary>
public enum GameFeature
{
    SOCIAL_LOGIN = 0,
    ONLINE_PLAY = 1,
}
