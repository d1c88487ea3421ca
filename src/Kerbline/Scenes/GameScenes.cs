using Kerbline.Engine;
using Kerbline.Content;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Presentation;
using Kerbline.Vehicle;

namespace Kerbline.Scenes;

/// <summary>The game's scenes by build index: 0 the menu (the game starts there), 1 the race.</summary>
public static class GameScenes
{

    public static void Register()
    {
        SceneManager.Register(SceneIndex.menu, "Menu", BuildMenu);
        SceneManager.Register(SceneIndex.race, "Race", BuildRace);
    }

    private static void BuildMenu(Scene scene)
    {
        if (!Component.IsAlive(GameManager.instance)) CreateGameManager(GameContent.current);
        CreateAudio(GameContent.current);
        // Back in the menu, the next run is on a fresh road unless the records page asks for the best one again.
        GhostRace.seed = null;
        ToastsScene.Ensure();
        new SceneObject("MenuSceneManager").AddComponent<MenuSceneManager>();
        MenuScene.Build();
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

    private static void BuildRace(Scene scene)
    {
        if (!Component.IsAlive(GameManager.instance)) CreateGameManager(GameContent.current);
        RaceScene.Build();
    }

    /// <summary>The game manager, configured with the content before its start-up runs.</summary>
    public static GameManager CreateGameManager(GameContent content)
    {
        var obj = new SceneObject("GameManager", active: false);
        var manager = obj.AddComponent<GameManager>();
        manager.Configure(content);
        obj.SetActive(true);
        VfxTemplates.Register();
        VfxHolder.Create(content.vfx);
        LaunchOptions.current.ApplyDebugGift(SavedData.current);
        return manager;
    }
}
