using Kerbline.Engine;

namespace Kerbline;

// Stand-ins for the race controller, and the car, holding only what the road and its pickups
// use. Each is deleted when the real one lands.

public sealed class GameSceneManager : Component
{
    public static GameSceneManager? instance { get; private set; }
    public ModeSettings? selectedModeSettings { get; internal set; }
    public VehicleController? playerVehicle { get; internal set; }
    public VehicleController? first => playerVehicle;
    public VehicleController? last => playerVehicle;
    public float multiplayerGameTrackLength = 1000f;
    public int levelCoinsCount { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        Interactable.Clear();
    }

    public void AddCoins(int quantity)
    {
        GameManager.AddCoins(quantity);
        levelCoinsCount += quantity;
    }
}
