using System.Text.Json;
using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Content;

/// <summary>
/// Turns the JSON content files into the holders. Every expectation the game code relies on is checked
/// here, so broken content is reported in one message at start instead of failing somewhere in a race;
/// what cannot be used is replaced by a safe default, so the game still starts.
/// </summary>
public static partial class ContentLoader
{
    public const string vehiclesFile = "vehicles.json";
    public const string boostsFile = "boosts.json";
    public const string iconsFile = "icons.json";
    public const string modesFile = "modes.json";
    public const string audioFile = "audio.json";
    public const string vfxFile = "vfx.json";
    public const string roadsFile = "roads.json";

    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The files built into the game.</summary>
    public static GameContent LoadEmbedded()
    {
        var content = Load(ReadEmbedded);
        if (content.problems.Count > 0) Log.Error(ContentException.Describe(content.problems));
        return content;
    }

    /// <summary>The text of a built-in content file, or null when the game was built without it.</summary>
    public static string? ReadEmbedded(string file)
    {
        using var stream = typeof(ContentLoader).Assembly.GetManifestResourceStream("Kerbline.Data." + file);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Loads every file through <paramref name="readFile"/> (file name → text, null when absent).</summary>
    public static GameContent Load(Func<string, string?> readFile)
    {
        var problems = new List<ContentProblem>();
        var content = new GameContent
        {
            vehicles = ReadFile(readFile, vehiclesFile, problems, ReadVehicles, null) ?? DefaultVehicles(),
            boosts = ReadFile(readFile, boostsFile, problems, ReadBoosts, null) ?? new BoostsDataHolder(),
            icons = ReadFile(readFile, iconsFile, problems, ReadIcons, null) ?? new IconsDataHolder(),
            modeSettings = ReadFile(readFile, modesFile, problems, ReadModes, null) ?? [],
            audio = ReadFile(readFile, audioFile, problems, ReadAudio, null) ?? new AudioDataHolder(),
            vfx = ReadFile(readFile, vfxFile, problems, ReadVfx, null) ?? new VFXDataHolder(),
            roads = ReadFile(readFile, roadsFile, problems, ReadRoads, null) ?? new RoadChunksDataHolder(),
        };
        // Whatever a broken file left out is filled in, so every lookup the game makes still finds an entry.
        CompleteBoosts(content.boosts, problems);
        CompleteIcons(content.icons, problems);
        content.modeSettings = CompleteModes(content.modeSettings, problems);
        CompleteAudio(content.audio, problems);
        content.problems = problems;
        return content;
    }

    private static T? ReadFile<T>(Func<string, string?> readFile, string file, List<ContentProblem> problems,
        Func<JsonFields, T> read, T? fallback) where T : class
    {
        string? text;
        try { text = readFile(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new ContentProblem(file, "", "", $"cannot be read ({e.Message}); using built-in defaults"));
            return fallback;
        }
        if (text == null)
        {
            problems.Add(new ContentProblem(file, "", "", "is missing; using built-in defaults"));
            return fallback;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, DocumentOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add(new ContentProblem(file, "", "", "should hold one JSON object; using built-in defaults"));
                return fallback;
            }
            return read(new JsonFields(doc.RootElement, file, "", problems));
        }
        catch (JsonException e)
        {
            problems.Add(new ContentProblem(file, "", "", $"is not valid JSON (line {e.LineNumber + 1}: {e.Message}); using built-in defaults"));
            return fallback;
        }
    }
}
