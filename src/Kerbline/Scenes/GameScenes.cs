using Kerbline.Engine;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Multiplayer;
using Kerbline.Online.Race;
using Kerbline.Presentation;
using Kerbline.Vehicle;

namespace Kerbline.Scenes;

/// <summary>The game's scenes by build index: 0 the menu (the game starts there), 1 the race.</summary>
public static class GameScenes
{

    /// <summary>Registers both scenes with builders that use <paramref name="services"/>; <see cref="GameServices.Install"/> calls it.</summary>
    public static void Register(GameServices services)
    {
        ComponentStepTable.Declare();
        SceneManager.Register(SceneIndex.menu, "Menu", _ => BuildMenu(services));
        SceneManager.Register(SceneIndex.race, "Race", _ => BuildRace(services));
    }

    private static void BuildMenu(GameServices services)
    {
        LanguageChoice.Restore();
        StartTrace.Mark("menu: language");
        if (!Component.IsAlive(GameManager.instance)) CreateGameManager(services.content, services.launch);
        StartTrace.Mark("menu: game manager, save");
        CreateAudio(services.content);
        StartTrace.Mark("menu: audio");
        // Back in the menu, the next run is on a fresh road unless the records page asks for the best one again.
        services.ghostSeed = null;
        services.dailyDay = null;
        ToastsScene.Ensure();
        EnsureConnection(services);
        DailyBoardScene.BuildSender(services);
        StartTrace.Mark("menu: toasts, connection keeper");
        if (services.launch.bot && !Component.IsAlive(OnlineBot.instance)) CreateBot(services);
        var showroom = new SceneObject("MenuSceneManager", active: false);
        showroom.AddComponent<MenuSceneManager>().showroomLink = services.menuLink;
        showroom.SetActive(true);
        MenuScene.Build(services);
        if (!services.menuReady.reached)
        {
            var mark = new SceneObject("MenuReadyMark", active: false);
            mark.AddComponent<MenuReadyMark>().readiness = services.menuReady;
            mark.SetActive(true);
        }
    }

    /// <summary>The probe and the connection keeper, once for the whole run; they survive scene changes.</summary>
    public static void EnsureConnection(GameServices services)
    {
        if (!Component.IsAlive(NetworkAccess.instance))
        {
            var access = new SceneObject("NetworkAccess", active: false);
            access.AddComponent<NetworkAccess>().pinger = services.probe;
            access.SetActive(true);
        }
        if (!Component.IsAlive(ConnectionManager.instance))
        {
            var keeper = new SceneObject("ConnectionManager", active: false);
            keeper.AddComponent<ConnectionManager>().link = services.link;
            keeper.SetActive(true);
        }
    }

    private static void CreateBot(GameServices services)
    {
        var launch = services.launch;
        var obj = new SceneObject("OnlineBot", active: false);
        var bot = obj.AddComponent<OnlineBot>();
        bot.session = services.session;
        bot.minPlayers = launch.minPlayers;
        bot.races = launch.races;
        bot.reportPath = launch.botReport;
        bot.makePrivate = launch.botPrivate;
        bot.code = launch.botCode;
        bot.watchCode = launch.botWatch;
        obj.SetActive(true);
    }

    /// <summary>The sound player and the music player, once for the whole run, on the game's mixer routing.</summary>
    public static void CreateAudio(GameContent content)
    {
        if (!Component.IsAlive(AudioHolder.instance))
        {
            AudioHolder.ConfigureMixer(AudioMixer.main);
            var obj = new SceneObject("AudioHolder", active: false);
            obj.AddComponent<AudioHolder>().audioData = content.audio;
            obj.SetActive(true);
        }
        if (!Component.IsAlive(BGAudioManager.instance))
        {
            new SceneObject("BGAudioManager").AddComponent<BGAudioManager>();
        }
    }

    private static void BuildRace(GameServices services)
    {
        LanguageChoice.Restore();
        if (!Component.IsAlive(GameManager.instance)) CreateGameManager(services.content, services.launch);
        EnsureConnection(services);
        RaceScene.Build(services);
    }

    /// <summary>The game manager, configured with the content before its start-up runs; the launch's gifts go to the save it loads.</summary>
    public static GameManager CreateGameManager(GameContent content, LaunchOptions? launch = null)
    {
        var obj = new SceneObject("GameManager", active: false);
        var manager = obj.AddComponent<GameManager>();
        manager.Configure(content);
        obj.SetActive(true);
        VfxTemplates.Register();
        VfxHolder.Create(content.vfx);
        launch?.ApplyNewPlayerGift(SavedData.current);
        launch?.ApplyDebugGift(SavedData.current);
        return manager;
    }
}
