using System.Text.Json.Serialization;

namespace Kerbline.Multiplayer;

[JsonSerializable(typeof(SeatClaimFile.Record))]
internal sealed partial class SeatClaimJson : JsonSerializerContext;
