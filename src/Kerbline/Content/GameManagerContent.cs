using Kerbline.Core;

namespace Kerbline.Content;

/// <summary>Hands the loaded content to the game manager; the manager itself knows only the content's records.</summary>
public static class GameManagerContent
{
    extension(GameManager manager)
    {
        /// <summary>Takes every configured content table from the loaded content.</summary>
        public void Configure(GameContent content)
        {
            manager.vehicles = content.vehicles;
            manager.roadData = content.roads;
            manager.boostsData = content.boosts;
            manager.iconsData = content.icons;
            manager.modeSettings = content.modeSettings;
        }
    }
}
