using Kerbline.Content;
using Kerbline.Engine;

namespace Kerbline.Desktop;

/// <summary>
/// Reads the game's content on a thread of its own while the start opens the window, the preferences and the
/// network service: the JSON reading is the first run of a good deal of code, and another core can take it. Not
/// a pool thread: the pool's first task starts two threads (a worker and the pool's gate), and the game thread
/// waits for each to come up, about a millisecond of the start on a busy machine.
/// It starts at the top of Main, before the command line is read (the content is part of the executable and needs
/// no option), so it has the whole early start beside it and the game thread does not wait for it. Then it makes
/// what the first save at start needs (see <see cref="Core.SaveWarmUp.Prepare"/>).
/// </summary>
internal sealed class ContentPrefetch
{
    private static readonly TimeSpan wait = TimeSpan.FromSeconds(30);
    private readonly TaskCompletionSource<GameContent> _load = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The read Main started, for the run that wants the game's content; null for any other.</summary>
    internal static ContentPrefetch? early;

    public ContentPrefetch()
    {
        var thread = new Thread(() =>
        {
            try { _load.SetResult(ContentLoader.LoadEmbedded()); }
            catch (Exception e) { _load.SetException(e); }
            Core.SaveWarmUp.Prepare();
        }) { IsBackground = true, Name = "content read" };
        thread.Start();
    }

    /// <summary>The content, read here if the other thread has not finished in good time.</summary>
    public GameContent content
    {
        get
        {
            try
            {
                if (_load.Task.Wait(wait)) return _load.Task.Result;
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
