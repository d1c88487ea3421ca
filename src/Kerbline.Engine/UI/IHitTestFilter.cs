using System.Numerics;

namespace Kerbline.Engine;

/// <summary>
/// Lets a component on a graphic's object refuse pointer hits (shaped buttons, objects that are switched off).
/// The point is in window pixels, origin top-left.
/// </summary>
public interface IHitTestFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
