using System.Globalization;
using Kerbline.Engine;
using Kerbline.Core;
using Kerbline.Presentation;
using Kerbline.Vehicle;

namespace Kerbline.Menus;

/// <summary>The menu scene's own manager: its music, the vehicle the garage shows, and small button operations.</summary>
public sealed class MenuSceneManager : Component, IVehicleShowroom
{
    public static MenuSceneManager? instance { get; private set; }

    public event Action<VehicleData>? onViewedVehicleUpdate;
    public event Action<VehicleData, VehicleColors>? onPaintPreview;

    /// <summary>Shows a paint on the vehicle's showroom models without buying or saving it.</summary>
    public void PreviewPaint(VehicleData vehicleData, VehicleColors color) => onPaintPreview?.Invoke(vehicleData, color);

    /// <summary>The run's link through which the showroom models follow this scene; handed over by the builder.</summary>
    public VehicleMenuLink? showroomLink;

    private VehicleData? currentViewedVehicle;
    private BGAudioManager.BGAudio? bgAudio;

    protected override void Awake()
    {
        instance = this;
        if (showroomLink != null) showroomLink.showroom = this;
    }

    protected override void Start()
    {
        var manager = GameManager.instance;
        if (manager != null) OnVehicleViewed(manager.GetSelectedVehicle(), true);
        bgAudio = BGAudioManager.instance?.PlayAudio(AudioTypes.MAIN_MENU_BG_AUDIO, true, 0.8f, 3f);
    }

    protected override void OnDestroy()
    {
        BGAudioManager.instance?.StopBGAudio(bgAudio, 0.2f);
        if (instance == this) instance = null;
        if (showroomLink != null && showroomLink.showroom == this) showroomLink.showroom = null;
    }

    public static void SetGameMode(GameMode gameMode) => GameManager.SetMode(gameMode);

    /// <summary>Adds to the saved coins (saved at once) and says so with a toast: "+250 COINS".</summary>
    public static void AddCoin(int quantity)
    {
        GameManager.AddCoins(quantity);
        GamesToastsController.ShowToast(
            "+" + quantity.ToString(CultureInfo.InvariantCulture) + " " + Localization.Shown("COINS"), IconStyle.SUCCESS);
    }

    public void OnVehicleViewed(VehicleData vehicleData, bool setAsCurrent)
    {
        onViewedVehicleUpdate?.Invoke(vehicleData);
        if (setAsCurrent) currentViewedVehicle = vehicleData;
    }

    public int GetViewedVehicleIndex() =>
        currentViewedVehicle == null || GameManager.instance == null ? -1 : GameManager.instance.GetVehicleIndex(currentViewedVehicle);

    public static void SetAudioVolume(float value) => AudioHolder.instance?.AudioVolume(value);
    public static void SetSfxVolume(float value) => AudioHolder.instance?.SfxVolume(value);
}
