using Kerbline.Multiplayer;
using Kerbline.Core;
using Kerbline.Rooms;

namespace Kerbline.Vehicle;

/// <summary>
/// Answers the "OnBoost" call on a copy of another player's car: the copy applies the boost its owner fired,
/// so its magnet pulls coins and its oil is dropped on this client too.
/// </summary>
public sealed class VehicleBoostCalls : Engine.Component, IRemoteCallTarget
{
    private VehicleController? car;

    protected override void Awake() => car = GetComponent<VehicleController>();

    public bool OnRemoteCall(string method, NetValue[] args, NetworkMessageInfo info)
    {
        if (!string.Equals(method, VehicleController.onBoostCall, StringComparison.Ordinal)) return false;
        if (car == null || args.Length < 1 || args[0].kind != RoomValueKind.INT)
        {
            Engine.Log.Warning("OnBoost call without a boost number; ignored");
            return true;
        }
        car.OnBoost(args[0].AsInt());
        return true;
    }
}
