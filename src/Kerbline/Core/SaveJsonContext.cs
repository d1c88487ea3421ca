using System.Text.Json.Serialization;

namespace Kerbline.Core;

/// <summary>Compiled JSON reading and writing of the save file: fast, and no reflection at run time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false, AllowTrailingCommas = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip)]
[JsonSerializable(typeof(SavedData))]
internal sealed partial class SaveJsonContext : JsonSerializerContext;
