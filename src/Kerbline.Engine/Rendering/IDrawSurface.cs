using System.Numerics;

namespace Kerbline.Engine;

/// <summary>
/// The drawing primitives a backend offers. Components describe what they look like in these terms;
/// only the backend turns them into pixels. 2D coordinates are pixels of the current target, origin top-left.
/// </summary>
public interface IDrawSurface
{
    /// <summary>Size of the current target in pixels (the window, or a render texture while one is bound).</summary>
    int targetWidth { get; }
    int targetHeight { get; }

    void Clear(Color color);
    void FillRect(RectF rect, Color color);
    void DrawRectOutline(RectF rect, float thickness, Color color);

    /// <summary>
    /// A textured quad with corners in order top-left, top-right, bottom-right, bottom-left and texture
    /// coordinates from <paramref name="uvMin"/> (top-left) to <paramref name="uvMax"/> (bottom-right).
    /// A null picture draws the tint as a solid colour. A uvMin greater than uvMax on an axis mirrors the
    /// picture on that axis. Corners may come in either winding (mirrored transforms, trail segments), so
    /// backends must not cull quads by winding.
    /// </summary>
    void DrawQuad(Picture? picture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uvMin, Vector2 uvMax, Color tint);

    /// <summary>A render texture's content drawn into a rectangle.</summary>
    void DrawRenderTexture(RenderTexture texture, RectF rect, Color tint);

    void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    void DrawCircle(Vector2 center, float radius, Color color);
    void DrawLine(Vector2 a, Vector2 b, float thickness, Color color);

    /// <summary>
    /// One line of text with its top-left at <paramref name="position"/>. The characters are only read during
    /// the call (they may be a slice of a reused buffer).
    /// </summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color);
    Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Clips drawing to a rectangle until the matching pop.</summary>
    void PushClip(RectF rect);
    void PopClip();

    /// <summary>Draws into <paramref name="texture"/> until <see cref="EndTarget"/>.</summary>
    void BeginTarget(RenderTexture texture);
    void EndTarget();

    /// <summary>
    /// 3D drawing with a camera's view and projection (row-vector matrices) until <see cref="End3D"/>.
    /// The view is right-handed, looking down −z with +y up (<see cref="Matrix4x4.CreateLookAt"/>); the projection
    /// is System.Numerics' (<see cref="Matrix4x4.CreatePerspectiveFieldOfView"/>: clip depth 0…1) and already
    /// maps into the camera's viewport of the current target, which the caller clips with <see cref="PushClip"/>.
    /// </summary>
    void Begin3D(Matrix4x4 view, Matrix4x4 projection);
    /// <summary>A solid box of <paramref name="size"/> centred on the origin of <paramref name="world"/>.</summary>
    void DrawBox(Matrix4x4 world, Vector3 size, Color color);
    void End3D();
}
