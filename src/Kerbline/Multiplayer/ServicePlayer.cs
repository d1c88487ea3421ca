using Kerbline.Core;

namespace Kerbline.Multiplayer;

/// <summary>A player handle of a <see cref="RoomService"/>: one per player and room, the local one for the whole run.</summary>
internal sealed class ServicePlayer : RoomPlayer
{
    private readonly RoomService _service;

    public ServicePlayer(RoomService service, int actorNumber, bool isLocal) : base(actorNumber, isLocal) => _service = service;

    public override bool isMasterClient => _service.inRoom && _service.masterActor == actorNumber;

    public void SetActor(int actor) => actorNumber = actor;

    public void Apply(string? nickname, IReadOnlyDictionary<string, NetValue>? changed) => ApplyRemote(nickname, changed);

    protected override void PublishNickName(string name) => _service.PublishNickName(name);

    protected override void PublishProperties(IReadOnlyDictionary<string, NetValue> changed) => _service.PublishProperties(changed);
}
