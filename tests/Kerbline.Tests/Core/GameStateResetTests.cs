using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Menus;
using Kerbline.Multiplayer;
using Kerbline.Race;
using Kerbline.Scenes;

namespace Kerbline.Tests.Core;

public class GameStateResetTests
{
    /// <summary>
    /// What may outlive a reset, each for its reason: caches of things that never change while the process runs,
    /// so a second run reads the same as a first one, only without the cost.
    /// </summary>
    private static readonly Dictionary<string, string> ProcessWideCaches = new()
    {
        ["Kerbline.Core.Utils.<rng>k__BackingField"] = "seeded from the clock: a reset draws a new generator, whose state differs from the first one's by design",
        ["Kerbline.Content.GameContent._current"] = "the game's own content files, read once on first use and read-only after",
        ["Kerbline.Content.ContentHash._current"] = "the hash of the game's own content files, computed once on first use",
        ["Kerbline.Content.RoadPieceLoader._descriptions"] = "the road pieces' descriptions, read once from the game's files",
        ["Kerbline.Content.RoadPieceLoader._props"] = "the road props' physics, read once from the game's files",
        ["Kerbline.Content.GameArt.Pictures"] = "pictures painted once by code; the same every time",
        ["Kerbline.Content.GameArt.Sprites"] = "sprites over those pictures",
        ["Kerbline.Content.RoadArt.Sprites"] = "road pictures painted once by code",
        ["Kerbline.Content.GameSounds.Clips"] = "sounds synthesised once by code",
        ["Kerbline.Core.SaveJsonContext.<Default>k__BackingField"] = "the serializer's type metadata, built on first use",
        ["Kerbline.Multiplayer.SeatClaimJson.<Default>k__BackingField"] = "the kept seat's serializer metadata, built on first use",
        ["Kerbline.Core.SavedData.Writer"] = "the save writer's reused buffers and thread; a reset waits for its writes and clears its state",
        ["Kerbline.Core.SavedData._seenStatus"] = "the last status of the save writer that was reported; follows the writer's count, which a reset keeps",
        ["Kerbline.Vehicle.VehicleModels.Built"] = "the cars' 3D models, built once per vehicle from the content",
        ["Kerbline.Multiplayer.RoomServerPing.ByTarget"] = "one probe socket per server address, reused rather than opened anew",
        ["Kerbline.Race.UtilsInteractables.TemplateTypes"] = "the pickup type of each process-wide template, looked up once",
        ["Kerbline.Scenes.ComponentStepTable.entries"] = "which steps each component type overrides: fixed by the program's own types",
    };

    [Fact]
    public void After_a_reset_every_static_of_the_game_is_as_a_fresh_process_has_it()
    {
        var seeded = new GameRandom(7);
        using (var f = new RaceFixture())
        {
            f.host.Step(20);
            f.host.LoadScene(SceneIndex.menu);
            f.host.Step(5);
            // What a run leaves behind beside the race: a language switch, listeners, a seeded generator, another
            // save file, a chosen road and mode.
            Localization.SetLanguage(Localization.lang == Language.German ? Language.French : Language.German);
            Localization.onLanguageChanged += () => { };
            FadeScreen.onSceneLoading += _ => { };
            Utils.rng = seeded;
            SavedData.dataFileName = "other.klp";
            TrackManager.nextSeed = 5;
            GameManager.gameMode = GameMode.MULTIPLAYER;
        }
        GameState.ResetAll();
        GameStatics.Initialise(GameStatics.game);
        Assert.NotSame(seeded, Utils.rng);

        var (fresh, context) = GameStatics.LoadFresh();
        try
        {
            var differences = new List<string>();
            var freshFields = GameStatics.Fields(fresh).ToDictionary(GameStatics.NameOf);
            foreach (var field in GameStatics.Fields(GameStatics.game))
            {
                var name = GameStatics.NameOf(field);
                if (ProcessWideCaches.ContainsKey(name)) continue;
                Assert.True(freshFields.TryGetValue(name, out var freshField), name);
                if (GameStatics.Difference(freshField.GetValue(null), field.GetValue(null)) is { } why) differences.Add($"{name}: {why}");
            }
            Assert.True(differences.Count == 0, string.Join(Environment.NewLine, differences));
        }
        finally { context.Unload(); }
    }
}
