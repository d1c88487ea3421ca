using System.Text.Json;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Content;

/// <summary>
/// Reads fields of one JSON entry and notes every field that is there but unusable, so a single load
/// reports all mistakes of a file instead of stopping at the first.
/// </summary>
internal readonly struct JsonFields
{
    private readonly JsonElement _obj;
    private readonly List<ContentProblem> _problems;
    public string file { get; }
    public string entry { get; }

    public JsonFields(JsonElement obj, string file, string entry, List<ContentProblem> problems)
    {
        _obj = obj;
        this.file = file;
        this.entry = entry;
        _problems = problems;
    }

    public void Problem(string field, string message) => _problems.Add(new ContentProblem(file, entry, field, message));

    public bool Has(string field) => _obj.ValueKind == JsonValueKind.Object && _obj.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;

    private bool TryGet(string field, bool required, out JsonElement value)
    {
        value = default;
        if (_obj.ValueKind == JsonValueKind.Object && _obj.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null) return true;
        if (required) Problem(field, "is missing");
        return false;
    }

    public string String(string field, string fallback, bool required = false)
    {
        if (!TryGet(field, required, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? fallback;
        Problem(field, $"should be text, not {Describe(v)}");
        return fallback;
    }

    public float Float(string field, float fallback, bool required = false)
    {
        if (!TryGet(field, required, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)) return f;
        Problem(field, $"should be a number, not {Describe(v)}");
        return fallback;
    }

    public int Int(string field, int fallback, bool required = false)
    {
        if (!TryGet(field, required, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
        Problem(field, $"should be a whole number, not {Describe(v)}");
        return fallback;
    }

    public bool Bool(string field, bool fallback)
    {
        if (!TryGet(field, false, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Problem(field, $"should be true or false, not {Describe(v)}");
        return fallback;
    }

    /// <summary>An enumerator by name; <c>null</c> (and a problem) when the name is missing or unknown.</summary>
    public T? Enum<T>(string field, bool required = true) where T : struct, System.Enum
    {
        if (!TryGet(field, required, out var v)) return null;
        if (v.ValueKind == JsonValueKind.String && Utils.TryToEnum<T>(v.GetString(), out var e)) return e;
        Problem(field, $"{Describe(v)} is not a name of {typeof(T).Name} (one of {string.Join(", ", System.Enum.GetNames<T>())})");
        return null;
    }

    public Color Color(string field, Color fallback)
    {
        if (!TryGet(field, false, out var v)) return fallback;
        var s = v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
        var hex = s.TrimStart('#');
        if (s.StartsWith('#') && (hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out _))
            return Kerbline.Engine.Color.FromHex(s);
        Problem(field, $"should be a colour like \"#RRGGBB\", not {Describe(v)}");
        return fallback;
    }

    /// <summary>The entries of an array field; an absent field is empty, a non-array is a problem.</summary>
    public JsonElement[] Array(string field, bool required = false)
    {
        if (!TryGet(field, required, out var v)) return [];
        if (v.ValueKind != JsonValueKind.Array)
        {
            Problem(field, $"should be a list, not {Describe(v)}");
            return [];
        }
        var list = new JsonElement[v.GetArrayLength()];
        var i = 0;
        foreach (var e in v.EnumerateArray()) list[i++] = e;
        return list;
    }

    public string[] Strings(string field, bool required = false)
    {
        var items = Array(field, required);
        var list = new List<string>(items.Length);
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(items[i].GetString())) list.Add(items[i].GetString()!);
            else Problem($"{field}[{i}]", $"should be a name, not {Describe(items[i])}");
        }
        return list.ToArray();
    }

    public JsonFields Child(JsonElement obj, string childEntry)
    {
        if (obj.ValueKind != JsonValueKind.Object) _problems.Add(new ContentProblem(file, childEntry, "", $"should be an object, not {Describe(obj)}"));
        return new JsonFields(obj, file, childEntry, _problems);
    }

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Number => v.GetRawText(),
        _ => "nothing",
    };
}
