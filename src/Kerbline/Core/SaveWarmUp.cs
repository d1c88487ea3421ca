using System.Text.Json;
using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>
/// The first save of a run goes through serialising code that nothing has run yet: 20 to 30 ms on the game
/// thread, at the first coin of the first race. A throwaway save, written to nowhere on a pool thread while the
/// menu starts, pays that instead.
/// </summary>
public static class SaveWarmUp
{
    /// <summary>
    /// Builds, on the calling thread, the tables of the JSON escaper that the save's writer checks every text
    /// against: made on first use, they were most of the first save's cost at start (a first start's welcome
    /// coins, a returning player's snapshot at load). For a thread beside the start; the game thread's first save
    /// waits for the tables if they are still being built, instead of building them again.
    /// </summary>
    public static void Prepare() => _ = System.Text.Encodings.Web.JavaScriptEncoder.Default;

    public static Task Begin(VehiclesDataHolder vehicles) => Task.Run(() =>
    {
        try
        {
            using var json = new Utf8JsonWriter(Stream.Null, SaveJsonWriter.options);
            SaveJsonWriter.Write(json, new SavedData(vehicles));
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or IOException)
        {
            Log.Warning($"Save warm-up: {e.Message}");
        }
    });
}
