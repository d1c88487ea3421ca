using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Vehicle;

/// <summary>
/// A camera rig that films something placed far from the rest of the world into a render texture, which UI
/// images show. Rigs are copied from templates by <see cref="Camera3DManager"/>; the camera looks along the
/// rig's local +z with +y up.
/// </summary>
public class Camera3DItem : Component
{
    /// <summary>A named action the rig offers to the menus (spin, zoom, …).</summary>
    public sealed class StringEventJoin
    {
        public string command = "";
        public Action? @event;
    }

    public int originalTextureWidth = 256;
    public int originalTextureHeight = 256;
    public StringEventJoin[] events = [];
    /// <summary>The rig's identity in the manager; a rig without one gets a random key when it is created.</summary>
    public string key = "";
    public RenderTexture? renderTexture;

    /// <summary>True when <see cref="key"/> was drawn at random rather than configured.</summary>
    internal bool keyGenerated { get; private set; }

    private Camera? cam;
    // Images showing the rig that are in view now; with an image joined, the camera films only while one is.
    private int viewers;
    private readonly Dictionary<string, StringEventJoin> eventsFastAccess = new();

    public Camera? camera => cam;

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(key)) GetKey();
        cam = GetComponent<Camera>() ?? sceneObject.AddComponent<Camera>();
        foreach (var e in events) eventsFastAccess.TryAdd(e.command, e);
        ConfigureCamera();
    }

    /// <summary>Runs once the manager has made and placed the copy; rigs fill their stage here.</summary>
    public virtual void Init() { }

    public void ConfigureCamera()
    {
        if (cam == null) return;
        renderTexture = new RenderTexture(originalTextureWidth, originalTextureHeight) { name = $"Rig {key}" };
        cam.orthographic = false;
        cam.fieldOfView = 60f;
        cam.clearFlags = CameraClearFlags.SOLID_COLOR;
        cam.backgroundColor = new Color(0f, 0f, 0f, 0f);
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 10f;
        cam.targetTexture = renderTexture;
    }

    /// <summary>An image showing the rig came into view: the camera films again.</summary>
    internal void AddViewer()
    {
        viewers++;
        if (cam != null) cam.enabled = true;
    }

    /// <summary>An image showing the rig left the view; with none left, nothing is filmed that nobody sees.</summary>
    internal void RemoveViewer()
    {
        viewers = Math.Max(0, viewers - 1);
        if (viewers == 0 && cam != null) cam.enabled = false;
    }

    /// <summary>How much room a rig needs beside the next one; only used to space rigs apart.</summary>
    public Vector2 GetCameraSize()
    {
        var far = cam?.farClipPlane ?? 10f;
        var fov = cam?.fieldOfView ?? 60f;
        var s = 2f * far * MathF.Tan(fov * MathUtil.Deg2Rad);
        return new Vector2(s, s);
    }

    /// <summary>Replaces the texture with one of the new size; images showing the rig pick it up.</summary>
    public void SizeTexture(Vector2 newSize)
    {
        var w = Math.Max(1, (int)newSize.X);
        var h = Math.Max(1, (int)newSize.Y);
        if (renderTexture != null && renderTexture.width == w && renderTexture.height == h) return;
        renderTexture?.Release();
        renderTexture = new RenderTexture(w, h) { name = $"Rig {key}" };
        if (cam != null) cam.targetTexture = renderTexture;
    }

    public void TryExecute(string command)
    {
        if (eventsFastAccess.TryGetValue(command, out var e)) e.@event?.Invoke();
    }

    /// <summary>Draws a fresh random key: 32 upper-case hexadecimal characters.</summary>
    public string GetKey()
    {
        var text = Utils.rng.value.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        var digest = MD5.HashData(Encoding.ASCII.GetBytes(text));
        key = Convert.ToHexString(digest);
        keyGenerated = true;
        return key;
    }

    protected override void OnDestroy()
    {
        renderTexture?.Release();
    }
}
