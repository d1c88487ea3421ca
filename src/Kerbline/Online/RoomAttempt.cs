namespace Kerbline.Online;

/// <summary>One try at getting into a room, as <see cref="OnlineSession.JoinOrCreate"/> and <see cref="OnlineSession.Create"/> run it.</summary>
public sealed class RoomAttempt
{
    /// <summary>Told each step as it begins: "JOINING ROOM", "CREATING ROOM".</summary>
    public Action<string>? onStep;

    /// <summary>Asked when a join found no room: true when one may be made now (the price is paid here).</summary>
    public Func<bool>? mayCreate;

    /// <summary>The attempt has ended, in a room or not.</summary>
    public bool done { get; internal set; }

    public bool joined { get; internal set; }

    /// <summary>The join was refused because matchmaking does not work now; no room was asked for.</summary>
    public bool matchmakingUnavailable { get; internal set; }

    /// <summary>A room was asked for: a join that ends without one either made none or failed to.</summary>
    public bool triedToCreate { get; internal set; }

    /// <summary>Why a join or watch by code got nobody in; null when it did, or when no code was tried.</summary>
    public Kerbline.Rooms.CodeRefusal? refusal { get; internal set; }
}
