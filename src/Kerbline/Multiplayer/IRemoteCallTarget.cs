using Kerbline.Core;

namespace Kerbline.Multiplayer;

/// <summary>A component of a networked object that answers remote calls by method name.</summary>
public interface IRemoteCallTarget
{
    /// <returns>True when this component handled the method.</returns>
    bool OnRemoteCall(string method, NetValue[] args, NetworkMessageInfo info);
}
