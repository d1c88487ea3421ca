using Kerbline.Core;
using Kerbline.Rooms;

namespace Kerbline.Multiplayer;

/// <summary>The game's values and the wire's share one set of kinds; these carry one into the other.</summary>
internal static class NetValues
{
    public static RoomValue ToRoom(in NetValue v) => v.kind switch
    {
        RoomValueKind.BOOL => RoomValue.From(v.AsBool()),
        RoomValueKind.INT => RoomValue.From(v.AsInt()),
        RoomValueKind.FLOAT => RoomValue.From(v.AsFloat()),
        RoomValueKind.STRING => RoomValue.From(v.AsString() ?? ""),
        RoomValueKind.VECTOR2 => RoomValue.From(v.AsVector2()),
        RoomValueKind.VECTOR3 => RoomValue.From(v.AsVector3()),
        RoomValueKind.QUATERNION => RoomValue.From(v.AsQuaternion()),
        _ => RoomValue.none,
    };

    public static NetValue ToGame(in RoomValue v) => v.kind switch
    {
        RoomValueKind.BOOL => NetValue.From(v.AsBool()),
        RoomValueKind.INT => NetValue.From(v.AsInt()),
        RoomValueKind.FLOAT => NetValue.From(v.AsFloat()),
        RoomValueKind.STRING => NetValue.From(v.AsString() ?? ""),
        RoomValueKind.VECTOR2 => NetValue.From(v.AsVector2()),
        RoomValueKind.VECTOR3 => NetValue.From(v.AsVector3()),
        RoomValueKind.QUATERNION => NetValue.From(v.AsQuaternion()),
        _ => NetValue.none,
    };

    public static NetValue[] ToGame(ReadOnlySpan<RoomValue> values)
    {
        if (values.Length == 0) return [];
        var result = new NetValue[values.Length];
        for (var i = 0; i < values.Length; i++) result[i] = ToGame(values[i]);
        return result;
    }

    public static Dictionary<string, NetValue> ToGame(IReadOnlyDictionary<string, RoomValue> values)
    {
        var result = new Dictionary<string, NetValue>(values.Count, StringComparer.Ordinal);
        foreach (var (key, value) in values) result[key] = ToGame(value);
        return result;
    }
}
