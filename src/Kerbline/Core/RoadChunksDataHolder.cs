using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>The road pieces tracks are built from, referred to by template name.</summary>
public sealed class RoadChunksDataHolder
{
    public string[] startChunkNames = [];
    public string[] endChunkNames = [];
    public RoadChunkData[] chunks = [];

    /// <summary>The opening pieces whose templates are registered; names not yet registered are skipped.</summary>
    public Template[] startChunks => Resolve(startChunkNames);
    public Template[] endChunks => Resolve(endChunkNames);

    private static Template[] Resolve(string[] names)
    {
        var list = new List<Template>(names.Length);
        foreach (var n in names)
        {
            var t = Template.Find(n);
            if (t != null) list.Add(t);
        }
        return list.ToArray();
    }
}
