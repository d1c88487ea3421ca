namespace Kerbline.Engine;

/// <summary>An off-screen picture a camera draws into and a RawImage shows.</summary>
public sealed class RenderTexture
{
    public int width { get; }
    public int height { get; }
    public string name { get; set; } = "RenderTexture";
    /// <summary>Set by the backend when the texture exists on the GPU.</summary>
    public object? backendHandle { get; set; }
    public bool released { get; private set; }

    public RenderTexture(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
    }

    /// <summary>Frees the GPU side; the backend drops it at the next frame.</summary>
    public void Release() => released = true;
}
