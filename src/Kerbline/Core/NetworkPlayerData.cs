using Kerbline.Engine;

namespace Kerbline.Core;

/// <summary>A player of the current online room and the picture shown for them.</summary>
public sealed class NetworkPlayerData
{
    public RoomPlayer player;
    public Sprite? image;

    public NetworkPlayerData(RoomPlayer player, Sprite? image = null)
    {
        this.player = player;
        this.image = image;
    }
}
