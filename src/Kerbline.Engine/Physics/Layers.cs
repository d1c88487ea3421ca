namespace Kerbline.Engine;

/// <summary>
/// The named physics layers. Layer 0 is "Default"; the game registers its own names at start-up.
/// A scene object's <see cref="SceneObject.layer"/> is the index into this table.
/// </summary>
public static class Layers
{
    public const int MAX_LAYERS = 32;
    public const int DEFAULT = 0;

    private static readonly string?[] Names = new string?[MAX_LAYERS];

    static Layers() => Reset();

    /// <summary>Gives <paramref name="name"/> the first free index (or its existing one); -1 when all 32 are taken.</summary>
    public static int Register(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("A physics layer needs a name");
            return -1;
        }
        var existing = NameToLayer(name);
        if (existing >= 0) return existing;
        for (var i = 0; i < MAX_LAYERS; i++)
        {
            if (Names[i] != null) continue;
            Names[i] = name;
            return i;
        }
        Log.Warning($"No free physics layer for '{name}': all {MAX_LAYERS} are named");
        return -1;
    }

    /// <summary>Names a specific index, replacing any name it had.</summary>
    public static void Register(int index, string name)
    {
        if ((uint)index >= MAX_LAYERS || string.IsNullOrEmpty(name))
        {
            Log.Warning($"Physics layer {index} '{name}' is out of range or unnamed");
            return;
        }
        Names[index] = name;
    }

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < MAX_LAYERS; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or an empty text for an unnamed or invalid index.</summary>
    public static string LayerToName(int layer) => (uint)layer < MAX_LAYERS ? Names[layer] ?? "" : "";

    internal static void Reset()
    {
        Array.Clear(Names);
        Names[DEFAULT] = "Default";
    }
}
