using Kerbline.Core;

namespace Kerbline.Multiplayer;

/// <summary>The service side of a networked object: where its remote calls go.</summary>
internal interface INetworkViewHost
{
    void SendRemoteCall(NetworkView view, string method, NetValue[] args);
    void OnViewDestroyed(NetworkView view);
}
