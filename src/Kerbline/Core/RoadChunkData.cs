using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>A regular road piece and its weight in the draw. Its array position is its type index.</summary>
public sealed class RoadChunkData
{
    public string roadChunkPrefabName = "";
    public int probability = 1;

    private Template? _prefab;

    public Template? roadChunkPrefab
    {
        get => _prefab ??= string.IsNullOrEmpty(roadChunkPrefabName) ? null : Template.Find(roadChunkPrefabName);
        set => _prefab = value;
    }
}
