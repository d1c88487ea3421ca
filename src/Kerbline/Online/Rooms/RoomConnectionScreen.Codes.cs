using System.Collections;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Rooms;

namespace Kerbline.Online.Rooms;

// Private rooms: made for the same price as any room, joined or watched with a code typed on the options page.
public sealed partial class RoomConnectionScreen
{
    /// <summary>How long the reason a code got nobody in stays on screen before the options page is back.</summary>
    public const float refusalTime = 1.5f;

    public void CreatePrivateRoom() => PayAndRun(() => CreateRoutine(true));

    /// <summary>A seat in the room of a typed code; a watcher pays nothing and takes no seat.</summary>
    public void JoinWithCode(string typed, bool watch)
    {
        // A code that cannot be one costs none of the server's rationed tries.
        if (!RoomCode.TryNormalize(typed, out var code))
        {
            GamesToastsController.ShowToast(Localization.Shown(OnlineSession.Describe(CodeRefusal.WRONG_CODE)), IconStyle.FAIL);
            return;
        }
        Run(CodeRoutine(code, watch));
    }

    private IEnumerator CodeRoutine(string code, bool watch)
    {
        var attempt = Attempt();
        var run = session?.JoinByCode(code, watch, attempt);
        while (run != null && run.MoveNext()) yield return run.Current;
        if (attempt.joined)
        {
            taskRoutine = null;
            ShowRoom();
            yield break;
        }
        var reason = OnlineSession.Describe(attempt.refusal);
        SetInfo(reason);
        GamesToastsController.ShowToast(Localization.Shown(reason), IconStyle.FAIL);
        yield return new WaitForSeconds(refusalTime);
        MenuController.instance?.CloseCurrentScreen(true);
    }
}
