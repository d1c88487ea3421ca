namespace Kerbline.Multiplayer;

/// <summary>Who receives a room event.</summary>
public enum ReceiverGroup
{
    /// <summary>Every other player of the room.</summary>
    OTHERS = 0,
    /// <summary>Every player, the sender included.</summary>
    ALL = 1,
}
