using System.Numerics;

namespace Kerbline.Engine;

/// <summary>The pointer's state handed to handlers. One instance is reused every frame: do not keep it.</summary>
public sealed class PointerEventData
{
    /// <summary>Window pixels, origin top-left.</summary>
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the last frame, in window pixels.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Mouse wheel turn this frame (positive away from the user).</summary>
    public float scrollDelta { get; internal set; }
    /// <summary>The object that handled the press (or would take the click).</summary>
    public SceneObject? pointerPress { get; internal set; }
    /// <summary>The object the press hit, whether or not it handles anything.</summary>
    public SceneObject? rawPointerPress { get; internal set; }
    public SceneObject? pointerDrag { get; internal set; }
    /// <summary>The object under the pointer.</summary>
    public SceneObject? pointerEnter { get; internal set; }
    public Graphic? pointerCurrentRaycast { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    /// <summary>Off: a drag starts with the first movement (sliders).</summary>
    public bool useDragThreshold { get; set; } = true;
    public int clickCount { get; internal set; }

    internal void Clear()
    {
        position = delta = pressPosition = Vector2.Zero;
        scrollDelta = 0;
        pointerPress = rawPointerPress = pointerDrag = pointerEnter = null;
        pointerCurrentRaycast = null;
        dragging = eligibleForClick = false;
        useDragThreshold = true;
        clickCount = 0;
    }
}
