namespace Kerbline.Engine;

/// <summary>Layer masks are plain ints with one bit per layer; this builds them from names.</summary>
public static class LayerMask
{
    public const int ALL = ~0;

    /// <summary>The mask of the named layers; unknown names are logged and left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        for (var i = 0; i < layerNames.Length; i++)
        {
            var layer = Layers.NameToLayer(layerNames[i]);
            if (layer < 0)
            {
                Log.Warning($"Unknown physics layer '{layerNames[i]}' in a layer mask");
                continue;
            }
            mask |= 1 << layer;
        }
        return mask;
    }

    public static string LayerToName(int layer) => Layers.LayerToName(layer);
    public static int NameToLayer(string name) => Layers.NameToLayer(name);
}
