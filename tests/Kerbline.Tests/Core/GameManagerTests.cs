using Kerbline.Engine;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Scenes;

namespace Kerbline.Tests.Core;

public class GameManagerTests
{
    private sealed class TestPlayer(int actor) : RoomPlayer(actor, false)
    {
        public override bool isMasterClient => false;
        protected override void PublishNickName(string name) { }
        protected override void PublishProperties(IReadOnlyDictionary<string, NetValue> changed) { }
    }

    [Fact]
    public void Menu_scene_loaded_twice_keeps_the_first_manager()
    {
        using var h = new CoreHost();
        Screen.targetFrameRate = 30;
        new GameServices().Install();
        h.host.LoadScene(SceneIndex.menu);
        var first = GameManager.instance!;
        Assert.NotNull(first);
        Assert.Equal(60, Screen.targetFrameRate);
        Assert.Equal(h.host.dataDir, GameManager.dataPath);
        var player = new TestPlayer(2);
        first.currentPlayers[player] = new NetworkPlayerData(player);

        h.host.LoadScene(SceneIndex.race);
        h.host.LoadScene(SceneIndex.menu);
        h.host.Step(2);

        Assert.Same(first, GameManager.instance);
        Assert.False(first.destroyed);
        Assert.Single(first.currentPlayers);
        var managers = 0;
        foreach (var scene in new[] { SceneManager.activeScene, SceneManager.persistentScene })
            foreach (var root in scene.GetRootObjects())
                if (!root.destroyed && root.GetComponent<GameManager>() != null) managers++;
        Assert.Equal(1, managers);
    }

    [Fact]
    public void Manager_answers_mode_settings_and_selected_vehicle()
    {
        using var h = new CoreHost();
        var content = ContentLoader.LoadEmbedded();
        content.modeSettings =
        [
            new ModeSettings { mode = GameMode.MULTIPLAYER, coinsDensity = 3 },
            new ModeSettings { mode = GameMode.MULTIPLAYER, coinsDensity = 9 },
        ];
        var gm = GameScenes.CreateGameManager(content);

        Assert.Null(gm.selectedModeSettings);   // DISTANCE_RACE has none here
        GameManager.SetMode(GameMode.MULTIPLAYER);
        Assert.Equal(3, gm.selectedModeSettings!.coinsDensity);
        var selected = gm.GetSelectedVehicle();
        Assert.True(selected.unlocked);
        Assert.Equal(0, gm.GetVehicleIndex(selected));
        Assert.Equal(-1, gm.GetVehicleIndex(TestContent.Vehicle("stranger")));
    }

    [Fact]
    public void A_player_leaving_is_removed_and_an_unknown_one_changes_nothing()
    {
        using var h = new CoreHost();
        var gm = GameScenes.CreateGameManager(ContentLoader.LoadEmbedded());
        var a = new TestPlayer(1);
        var b = new TestPlayer(2);
        gm.currentPlayers[a] = new NetworkPlayerData(a);
        gm.OnPlayerLeftRoom(b);
        Assert.Single(gm.currentPlayers);
        gm.OnPlayerLeftRoom(a);
        Assert.Empty(gm.currentPlayers);
    }
}
