using System.Numerics;

namespace Kerbline.Engine;

/// <summary>
/// Films the world into the window or into a render texture.
/// Conventions: a camera looks along its object's local +z (<see cref="Transform.forward"/>), with local +y up
/// and +x to the right on screen. The 2D world is the x/y plane, so a camera without rotation placed at
/// negative z sees it with world +y up on screen and world +x to the right. Screen points are pixels of the
/// camera's target with the origin top-left (like <see cref="Input.mousePosition"/>); viewport points are
/// 0…1 across the camera's viewport with y up; the z of both is the distance in front of the camera.
/// Orthographic cameras draw the 2D renderers; perspective cameras draw <see cref="ModelRenderer"/>s.
/// </summary>
public sealed partial class Camera : Component
{
    private float? _aspect;

    public bool orthographic = true;
    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize = 5f;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SOLID_COLOR;
    /// <summary>Lower depths draw first; texture cameras always draw before window cameras.</summary>
    public float depth;
    /// <summary>Null draws into the window.</summary>
    public RenderTexture? targetTexture;
    /// <summary>Bits of <see cref="SceneObject.layer"/> the camera draws.</summary>
    public int cullingMask = -1;
    /// <summary>The viewport, normalised over the target, (0, 0) bottom-left like viewport points.</summary>
    public RectF rect = new(0, 0, 1, 1);

    /// <summary>Width over height of the viewport, unless set; <see cref="ResetAspect"/> returns to that.</summary>
    public float aspect
    {
        get => _aspect ?? AspectOf(PixelRectIn(targetSize));
        set => _aspect = value > 0 && float.IsFinite(value) ? value : null;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>Size of the target in pixels: the render texture, or the window.</summary>
    public Vector2 targetSize => targetTexture != null
        ? new Vector2(targetTexture.width, targetTexture.height)
        : new Vector2(Math.Max(1, Screen.width), Math.Max(1, Screen.height));

    /// <summary>The viewport in pixels of the target, origin top-left.</summary>
    public RectF pixelRect => PixelRectIn(targetSize);

    /// <summary>The camera's placement without scale: camera space (looking along +z) to world.</summary>
    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        }
    }

    /// <summary>
    /// World to a right-handed view space where the camera looks down −z with +y up (the convention of
    /// <see cref="Matrix4x4.CreateLookAt"/>), as handed to <see cref="IDrawSurface.Begin3D"/>.
    /// </summary>
    public Matrix4x4 worldToCameraMatrix => WorldToCameraRaw() * Matrix4x4.CreateScale(1, 1, -1);

    // ---- points ----

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCameraRaw());
        var a = aspect;
        Vector2 ndc;
        if (orthographic)
        {
            var halfH = HalfHeight();
            ndc = new Vector2(v.X / (halfH * a), v.Y / halfH);
        }
        else
        {
            var tan = TanHalfFov();
            var d = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            ndc = new Vector2(v.X / (d * tan * a), v.Y / (d * tan));
        }
        return new Vector3(ndc.X * 0.5f + 0.5f, ndc.Y * 0.5f + 0.5f, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ndc = new Vector2(viewport.X * 2f - 1f, viewport.Y * 2f - 1f);
        var a = aspect;
        Vector3 v;
        if (orthographic)
        {
            var halfH = HalfHeight();
            v = new Vector3(ndc.X * halfH * a, ndc.Y * halfH, viewport.Z);
        }
        else
        {
            var tan = TanHalfFov();
            v = new Vector3(ndc.X * viewport.Z * tan * a, ndc.Y * viewport.Z * tan, viewport.Z);
        }
        return Vector3.Transform(v, cameraToWorldMatrix);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var px = pixelRect;
        return new Vector3(px.x + viewport.X * px.width, px.y + (1f - viewport.Y) * px.height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var px = pixelRect;
        return new Vector3((screen.X - px.x) / px.width, 1f - (screen.Y - px.y) / px.height, screen.Z);
    }

    /// <summary>Pixels of the target, origin top-left; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point under a pixel of the target, <paramref name="screen"/>.Z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    // ---- internals ----

    private Matrix4x4 WorldToCameraRaw() =>
        Matrix4x4.Invert(cameraToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    private RectF PixelRectIn(Vector2 target)
    {
        // Clamp the normalised viewport to the target, y measured from the bottom.
        var x0 = Math.Clamp(rect.x, 0f, 1f);
        var y0 = Math.Clamp(rect.y, 0f, 1f);
        var x1 = Math.Clamp(rect.x + rect.width, 0f, 1f);
        var y1 = Math.Clamp(rect.y + rect.height, 0f, 1f);
        return new RectF(x0 * target.X, (1f - y1) * target.Y, (x1 - x0) * target.X, (y1 - y0) * target.Y);
    }

    private static float AspectOf(RectF px) => px.height <= 0 || px.width <= 0 ? 1f : px.width / px.height;

    private float HalfHeight() => orthographicSize > 1e-6f ? orthographicSize : 1e-6f;

    private float TanHalfFov() => MathF.Tan(Math.Clamp(fieldOfView, 0.1f, 179f) * 0.5f * MathUtil.Deg2Rad);

    private (float near, float far) ClipPlanes()
    {
        var near = nearClipPlane;
        if (!orthographic && !(near > 0.001f)) near = 0.001f;
        var far = farClipPlane > near + 0.001f ? farClipPlane : near + 0.001f;
        return (near, far);
    }

    private Matrix4x4 ProjectionFor(float a)
    {
        var (near, far) = ClipPlanes();
        if (orthographic)
        {
            var halfH = HalfHeight();
            return Matrix4x4.CreateOrthographic(2f * halfH * a, 2f * halfH, near, far);
        }
        return Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(fieldOfView, 0.1f, 179f) * MathUtil.Deg2Rad, a, near, far);
    }

    public override string ToString() => $"{name} (Camera {(targetTexture != null ? targetTexture.name : "window")})";
}
