using Kerbline.Engine;
using Kerbline.Multiplayer;
using Kerbline.Rooms.Net;

namespace Kerbline.Desktop;

/// <summary>
/// Looks for a room server and hosts one when none answers, beside the game's start instead of before it:
/// the look waits up to <see cref="EmbeddedRoomServer.answerWait"/> for an answer, which a start, a menu or a
/// distance run never needs. Online play connects later and its connection attempts ride out the wait.
/// </summary>
internal sealed class BackgroundRoomServer : IDisposable
{
    private static readonly TimeSpan stopWait = TimeSpan.FromSeconds(10);
    private readonly CancellationTokenSource _cancel = new();
    private readonly Task<RoomServerHost?> _start;

    public BackgroundRoomServer(ServerAddress server)
    {
        _start = Task.Run(() =>
        {
            try { return EmbeddedRoomServer.StartIfNoneAnswers(server, _cancel.Token); }
            catch (Exception e)
            {
                Log.Exception(e, "starting the embedded room server");
                return null;
            }
        });
    }

    /// <summary>The look is over: this game hosts the server, or another answered, or the port was taken.</summary>
    public bool isSettled => _start.IsCompleted;

    public void Dispose()
    {
        // A run shorter than the look (a measured start, one frame) ends it instead of waiting it out.
        _cancel.Cancel();
        if (!_start.Wait(stopWait))
        {
            Log.Warning("Multiplayer: the embedded room server was still starting at exit");
            return;
        }
        _start.Result?.Dispose();
        _cancel.Dispose();
    }
}
