namespace Kerbline.Engine;

/// <summary>A scene load under way. Progress climbs to 0.9 while loading and reaches exactly 1 when done.</summary>
public sealed class SceneLoad
{
    internal int framesLeft;

    public int buildIndex { get; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>While false the load holds at 0.9 and the old scene stays.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public event Action<SceneLoad>? completed;

    internal SceneLoad(int buildIndex, int frames)
    {
        this.buildIndex = buildIndex;
        framesLeft = frames;
    }

    internal void RaiseCompleted() => completed?.Invoke(this);
}
