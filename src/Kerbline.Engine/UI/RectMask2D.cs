namespace Kerbline.Engine;

/// <summary>Clips the drawing and the pointer hits of its children to its rectangle (scroll lists).</summary>
public sealed class RectMask2D : Component;
