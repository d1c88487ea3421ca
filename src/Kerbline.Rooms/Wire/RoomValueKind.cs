namespace Kerbline.Rooms;

/// <summary>What a <see cref="RoomValue"/> holds; also its tag byte on the wire.</summary>
public enum RoomValueKind : byte
{
    NONE = 0,
    BOOL = 1,
    INT = 2,
    FLOAT = 3,
    STRING = 4,
    VECTOR2 = 5,
    VECTOR3 = 6,
    QUATERNION = 7,
}
