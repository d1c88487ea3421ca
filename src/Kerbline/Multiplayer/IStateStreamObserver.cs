namespace Kerbline.Multiplayer;

/// <summary>
/// A component of a networked object that writes its state (on the owner) or reads it (on the copies), at the
/// service's state-stream rate. Reads come in the same order as the writes.
/// </summary>
public interface IStateStreamObserver
{
    void OnStateStream(StateStream stream, NetworkMessageInfo info);
}
