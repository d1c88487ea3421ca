using System.Text.Json.Serialization;

namespace Kerbline.Race;

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(AutopilotReport))]
[JsonSerializable(typeof(BotReport))]
internal sealed partial class ReportJson : JsonSerializerContext
{
}
