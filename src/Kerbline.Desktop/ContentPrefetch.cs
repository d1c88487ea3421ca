using Kerbline.Content;
using Kerbline.Engine;

namespace Kerbline.Desktop;

/// <summary>
/// Reads the game's content on a pool thread while the start opens the window, the preferences and the network
/// service: the JSON reading is the first run of a good deal of code, and another core can take it.
/// </summary>
internal sealed class ContentPrefetch
{
    private static readonly TimeSpan wait = TimeSpan.FromSeconds(30);
    private readonly Task<GameContent> _load = Task.Run(ContentLoader.LoadEmbedded);

    /// <summary>The content, read here if the pool thread has not finished in good time.</summary>
    public GameContent content
    {
        get
        {
            try
            {
                if (_load.Wait(wait)) return _load.Result;
                Log.Warning("Content: the read beside the start did not finish; reading it again");
            }
            catch (AggregateException e)
            {
                Log.Exception(e.InnerException ?? e, "reading the content beside the start");
            }
            return ContentLoader.LoadEmbedded();
        }
    }
}
