using Kerbline.Engine;
using Kerbline.Ads;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Multiplayer;
using Kerbline.Vehicle;

namespace Kerbline.Scenes;

/// <summary>The game's process-wide state: singletons, links between scenes, pools and launch switches.</summary>
public static class GameState
{
    /// <summary>Puts every process-wide game value back to its start, as a fresh process would have it.</summary>
    public static void ResetAll()
    {
        SavedData.ResetForNewProcess();
        GameManager.ResetForNewProcess();
        VfxHolder.ResetForNewProcess();
        Camera3DManager.ResetForNewProcess();
        InventoryWidget.ResetForNewProcess();
        RewardAds.ResetForNewProcess();
        Interactable.Clear();
        VehicleRaceLink.Clear();
        VehicleMenuLink.Clear();
        ConnectionManager.ResetForNewProcess();
        NetworkAccess.ResetForNewProcess();
        LaunchOptions.current = new LaunchOptions();
        GhostRace.seed = null;
        HudValues.ResetAll();
        MenuReadyMark.ResetForNewProcess();
    }

    /// <summary>Has every new host reset the game's state with the engine's.</summary>
    public static void RegisterWithHost() => GameHost.RegisterStateReset(ResetAll);
}
