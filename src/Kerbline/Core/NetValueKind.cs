namespace Kerbline.Core;

/// <summary>What a <see cref="NetValue"/> holds.</summary>
public enum NetValueKind : byte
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
