using Kerbline.Engine;
using Kerbline.Core;

namespace Kerbline.Menus;

/// <summary>
/// Tells the player what happened to their progress: a failure toast when saves stop reaching the disk (once,
/// until they work again), and on the main menu, once, that the save read at start was repaired or set aside.
/// Lives beside the toast stack, so it hears failures in the race scene too.
/// </summary>
public sealed class SaveToasts : Component
{
    /// <summary>The build index of the main menu, where the notice about the loaded save is shown.</summary>
    public int menuSceneIndex;

    protected override void OnEnable() => SavedData.onSaveFailed += OnSaveFailed;

    protected override void OnDisable() => SavedData.onSaveFailed -= OnSaveFailed;

    protected override void Update()
    {
        if (SavedData.loadNotice == null || SceneManager.isLoading || SceneManager.activeScene.buildIndex != menuSceneIndex) return;
        var notice = SavedData.loadNotice;
        SavedData.loadNotice = null;
        GamesToastsController.ShowToast(Localization.GetEquivalent(notice), IconStyle.FAIL);
    }

    private static void OnSaveFailed(SaveFailure failure) =>
        GamesToastsController.ShowToast(Localization.GetEquivalent(SavedData.notSavedNotice), IconStyle.FAIL);
}
