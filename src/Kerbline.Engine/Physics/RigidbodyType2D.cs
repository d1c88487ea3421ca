namespace Kerbline.Engine;

public enum RigidbodyType2D
{
    /// <summary>Moved by forces, velocities and contacts.</summary>
    Dynamic = 0,
    /// <summary>Moved only by its velocity and by code; pushes dynamic bodies, is never pushed.</summary>
    Kinematic = 1,
    /// <summary>Never moves by simulation.</summary>
    Static = 2,
}
