using System.Diagnostics;

namespace Kerbline.Rooms;

// What keeps one client from holding seats it will not use: a seat on another node is held by a ticket for
// seconds, so a client that could ask again and again, or from many connections at once, could keep every free
// seat of the fleet from honest players. One held seat per connection, a cap per address, a slow join rate.
public sealed partial class RoomHub
{
    private const string tooManyJoins = "too many joins at once; try again in a moment";
    private readonly Dictionary<string, List<(string ticket, long until)>> _heldByAddress = new(StringComparer.Ordinal);

    private double JoinBurst => _options.maxJoinsPerSecond * 2.0;

    /// <summary>Takes one join from the client's allowance; false when it asks faster than it may.</summary>
    private bool JoinAllowed(HubClient c)
    {
        var rate = _options.maxJoinsPerSecond;
        if (rate <= 0) return true;
        var now = Stopwatch.GetTimestamp();
        c.joinAllowance = Math.Min(JoinBurst, c.joinAllowance + (now - c.joinFilledAt) * (double)rate / Stopwatch.Frequency);
        c.joinFilledAt = now;
        if (c.joinAllowance < 1) return false;
        c.joinAllowance -= 1;
        return true;
    }

    /// <summary>A client asking for a room again no longer wants the seat it was sent to: that seat is free at once.</summary>
    private void GiveUpHeld(HubClient c)
    {
        if (c.heldTicket is not { } ticket) return;
        c.heldTicket = null;
        if (Stopwatch.GetTimestamp() >= c.heldUntil) return;
        if (_directory is IRoomFleet fleet) fleet.CancelTicket(ticket);
        if (c.address != null && _heldByAddress.TryGetValue(c.address, out var held))
        {
            held.RemoveAll(h => h.ticket == ticket);
            if (held.Count == 0) _heldByAddress.Remove(c.address);
        }
    }

    /// <summary>Sends the client to a seat held for it elsewhere, unless its address holds as many as it may.</summary>
    private string? HoldElsewhere(HubClient c, IRoomFleet fleet, in RoomHandOver to)
    {
        var now = Stopwatch.GetTimestamp();
        var until = now + (long)(fleet.ticketLifetime.TotalSeconds * Stopwatch.Frequency);
        if (c.address != null && _options.maxReservationsPerAddress > 0)
        {
            if (!_heldByAddress.TryGetValue(c.address, out var held)) _heldByAddress[c.address] = held = new();
            // A hold ends when its ticket expires; one used sooner is still counted until then, which errs on the safe side.
            held.RemoveAll(h => h.until <= now);
            if (held.Count >= _options.maxReservationsPerAddress)
            {
                fleet.CancelTicket(to.ticket);
                return Refuse(c, RoomNotice.JOIN_RANDOM_FAILED, "too many seats held from this address");
            }
            held.Add((to.ticket, until));
        }
        c.heldTicket = to.ticket;
        c.heldUntil = until;
        return HandOver(c, to);
    }
}
