using System.Text.Json.Serialization;

namespace Kerbline;

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(AutopilotReport))]
internal sealed partial class ReportJson : JsonSerializerContext
{
}
