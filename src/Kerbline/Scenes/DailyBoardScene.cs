using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Online.Daily;

namespace Kerbline.Scenes;

/// <summary>The daily board's pieces of the menu scene: the sender that hands waiting daily runs to the board.</summary>
public static class DailyBoardScene
{
    public static DailySender BuildSender(GameServices services)
    {
        var obj = new SceneObject("DailySender", active: false);
        var sender = obj.AddComponent<DailySender>();
        sender.link = services.link;
        sender.dataFolder = GameManager.dataPath;
        sender.utcNow = services.utcNow;
        obj.SetActive(true);
        return sender;
    }
}
