using System.Numerics;
using Kerbline.Rooms;

namespace Kerbline.Core;

/// <summary>
/// One value of instantiation data, remote-call arguments or player properties. Its kinds are the wire's own,
/// so every value the game can make is one the room service can carry, and boxing is avoided.
/// </summary>
public readonly struct NetValue : IEquatable<NetValue>
{
    public RoomValueKind kind { get; }
    private readonly Vector4 _v;
    private readonly int _i;
    private readonly string? _s;

    private NetValue(RoomValueKind kind, Vector4 v = default, int i = 0, string? s = null)
    {
        this.kind = kind;
        _v = v;
        _i = i;
        _s = s;
    }

    public static NetValue none => default;
    public static NetValue From(bool b) => new(RoomValueKind.BOOL, i: b ? 1 : 0);
    public static NetValue From(int i) => new(RoomValueKind.INT, i: i);
    public static NetValue From(float f) => new(RoomValueKind.FLOAT, new Vector4(f, 0, 0, 0));
    public static NetValue From(string s) => new(RoomValueKind.STRING, s: s);
    public static NetValue From(Vector2 v) => new(RoomValueKind.VECTOR2, new Vector4(v, 0, 0));
    public static NetValue From(Vector3 v) => new(RoomValueKind.VECTOR3, new Vector4(v, 0));
    public static NetValue From(Quaternion q) => new(RoomValueKind.QUATERNION, new Vector4(q.X, q.Y, q.Z, q.W));

    public static implicit operator NetValue(bool b) => From(b);
    public static implicit operator NetValue(int i) => From(i);
    public static implicit operator NetValue(float f) => From(f);
    public static implicit operator NetValue(string s) => From(s);
    public static implicit operator NetValue(Vector2 v) => From(v);
    public static implicit operator NetValue(Vector3 v) => From(v);
    public static implicit operator NetValue(Quaternion q) => From(q);

    /// <summary>Numbers convert between int and float; anything else gives 0.</summary>
    public int AsInt() => kind switch { RoomValueKind.INT or RoomValueKind.BOOL => _i, RoomValueKind.FLOAT => (int)_v.X, _ => 0 };
    public float AsFloat() => kind switch { RoomValueKind.FLOAT => _v.X, RoomValueKind.INT => _i, _ => 0f };
    public bool AsBool() => kind is RoomValueKind.BOOL or RoomValueKind.INT ? _i != 0 : false;
    /// <summary>The text, or null when the value is not text.</summary>
    public string? AsString() => kind == RoomValueKind.STRING ? _s : null;
    public Vector2 AsVector2() => kind is RoomValueKind.VECTOR2 or RoomValueKind.VECTOR3 ? new Vector2(_v.X, _v.Y) : Vector2.Zero;
    public Vector3 AsVector3() => kind is RoomValueKind.VECTOR2 or RoomValueKind.VECTOR3 ? new Vector3(_v.X, _v.Y, _v.Z) : Vector3.Zero;
    public Quaternion AsQuaternion() => kind == RoomValueKind.QUATERNION ? new Quaternion(_v.X, _v.Y, _v.Z, _v.W) : Quaternion.Identity;

    public bool Equals(NetValue other) => kind == other.kind && _v == other._v && _i == other._i && _s == other._s;
    public override bool Equals(object? obj) => obj is NetValue o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(kind, _v, _i, _s);
    public static bool operator ==(NetValue a, NetValue b) => a.Equals(b);
    public static bool operator !=(NetValue a, NetValue b) => !a.Equals(b);

    public override string ToString() => kind switch
    {
        RoomValueKind.NONE => "none",
        RoomValueKind.BOOL => AsBool() ? "true" : "false",
        RoomValueKind.INT => _i.ToString(System.Globalization.CultureInfo.InvariantCulture),
        RoomValueKind.FLOAT => _v.X.ToString(System.Globalization.CultureInfo.InvariantCulture),
        RoomValueKind.STRING => _s ?? "",
        RoomValueKind.VECTOR2 => AsVector2().ToString(),
        RoomValueKind.VECTOR3 => AsVector3().ToString(),
        _ => AsQuaternion().ToString(),
    };
}
