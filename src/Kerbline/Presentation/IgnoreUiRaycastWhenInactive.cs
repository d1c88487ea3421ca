using System.Numerics;
using Kerbline.Engine;

namespace Kerbline.Presentation;

/// <summary>A pointer hit filter that lets hits through exactly while the object is active in the hierarchy.</summary>
public sealed class IgnoreUiRaycastWhenInactive : Component, IHitTestFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint) => !destroyed && sceneObject.activeInHierarchy;

    /// <summary>The same, for callers that bring an event camera; the point and camera do not matter.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => IsRaycastLocationValid(screenPoint);
}
