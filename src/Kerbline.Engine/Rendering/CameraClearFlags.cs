namespace Kerbline.Engine;

/// <summary>What a camera does to its viewport before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill with <see cref="Camera.backgroundColor"/>.</summary>
    SOLID_COLOR,
    /// <summary>Keep the colours, draw on top (3D depth starts fresh in the backend).</summary>
    DEPTH,
    /// <summary>Draw on top of whatever is there.</summary>
    NOTHING,
}
