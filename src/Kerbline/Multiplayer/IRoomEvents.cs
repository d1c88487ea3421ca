namespace Kerbline.Multiplayer;

/// <summary>Room events: reliable, stamped with their sender by the server, not kept for players who join later.</summary>
public interface IRoomEvents
{
    void RaiseEvent(byte code, int? content, ReceiverGroup receivers);
    void AddEventListener(IRoomEventListener listener);
    void RemoveEventListener(IRoomEventListener listener);
}
