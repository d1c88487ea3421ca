using System.Numerics;

namespace Kerbline.Vehicle;

/// <summary>
/// What a car asks of the race it drives in: whether the race is going, delayed actions, spawn points, the end
/// of the race and the standings. The race controller answers in a real race; tests drive a car with their own.
/// </summary>
public interface IVehicleRace
{
    bool isGameGoing { get; }

    /// <summary>Height of the finish of an online race.</summary>
    float multiplayerGameTrackLength { get; }

    Vector3[] spawnPoints { get; }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> game seconds; the race's end cancels it.</summary>
    void Execute(Action action, float delay);

    /// <summary>A start position drawn from [from, number of points − to).</summary>
    Vector3 GetRandomSpawnPoint(int from, int to);

    void EndRace();

    void EndRaceMultiplayer();
}
