using Kerbline.Vehicle;

namespace Kerbline.Race;

/// <summary>A fuel can: refills the player's car, gone for whichever car takes it.</summary>
public class GasolineInteractable : Interactable
{
    /// <summary>Road laid since the last fuel can, carried over from piece to piece for the whole race.</summary>
    public static float lastGasolinePosition
    {
        get => roadSinceFuelCan;
        set => roadSinceFuelCan = value;
    }

    public float restoreValue = 20f;

    public override void OnTouched(IInteractor by)
    {
        if (!TakeOnce(by, out var car)) return;
        var race = GameSceneManager.instance;
        if (race != null && car == race.playerVehicle) car.fuelLeft += restoreValue;
        sceneObject.SetActive(false);
    }

    /// <summary>
    /// How many fuel cans a new piece of road <paramref name="pathLength"/> long carries: one per
    /// <c>gasolineEvery</c> units of road on average, the remainder carried to the next piece.
    /// </summary>
    public static int GasolineInstancesToSpawn(float pathLength)
    {
        var every = TrackManager.modeSettings.gasolineEvery;
        // No cans at all for 0; a negative or broken spacing would never run the remainder down.
        if (!(every > 0f) || !float.IsFinite(every)) return 0;
        if (float.IsFinite(pathLength) && pathLength > 0f) lastGasolinePosition += pathLength;
        var count = 0;
        while (lastGasolinePosition >= every)
        {
            lastGasolinePosition -= every;
            count++;
        }
        return count;
    }
}
