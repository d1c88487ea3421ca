using Kerbline.Rooms;

namespace Kerbline.RoomBench;

/// <summary>A client that hears everything and keeps nothing.</summary>
internal sealed class QuietListener : RoomClientListener
{
}
