using System.Security.Cryptography;
using Kerbline.RoomServer.Board;

namespace Kerbline.Rooms.Tests;

/// <summary>Daily runs handed in over the room protocol: signed, replayed by a stand-in for the game, entered on the board.</summary>
public sealed class DailyBoardDeskTests : IDisposable
{
    private const string day = "2027-01-02";
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbline-desk-").FullName;
    private readonly SqliteDailyBoard _board;
    private readonly RunVerifier _verifier;
    private readonly DailyBoardDesk _desk;
    private readonly LoopbackRoomServer _server;

    public DailyBoardDeskTests()
    {
        _board = new SqliteDailyBoard(Path.Combine(_dir, "board.db"));
        // The game's verifier stand-in: a recording holding "bad" does not replay to its claim; others make 321.5 m.
        var script = Path.Combine(_dir, "verify.sh");
        File.WriteAllText(script, "grep -q bad \"$2\" && { echo 'does not match'; exit 1; }; [ \"$4\" = 2027-01-02 ] || exit 1; echo \"distance $(wc -c < \"$2\").5 coins 7 steps 10\"");
        _verifier = new RunVerifier(new RunVerifierOptions { command = "/bin/sh", arguments = [script] });
        _desk = new DailyBoardDesk(_board, _verifier, () => new DateTime(2027, 1, 2, 22, 0, 0, DateTimeKind.Utc));
        _server = new LoopbackRoomServer(new RoomHubOptions { board = _desk });
    }

    public void Dispose()
    {
        _board.Dispose();
        _verifier.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private sealed class Racer(LoopbackRoomServer server, string name)
    {
        public readonly Player player = new(server, name);
        public readonly ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        public byte[] publicKey => key.ExportSubjectPublicKeyInfo();
        public string id => DailyBoardDesk.PlayerId(publicKey);

        public void Submit(byte[] recording, string forDay = day, ECDsa? signer = null, string? signedName = null) =>
            player.client.SubmitDaily(forDay, publicKey, (signer ?? key).SignData(DailyBoardDesk.SignedBytes(forDay, signedName ?? name, recording),
                HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation), recording);
    }

    // The board answers on a later turn of the hub's loop, once the replay is done.
    private T Answer<T>(Racer r, List<T> list)
    {
        var before = list.Count;
        var until = DateTime.UtcNow.AddSeconds(20);
        while (list.Count == before && DateTime.UtcNow < until)
        {
            _server.Tick();
            r.player.Poll();
            Thread.Yield();
        }
        Assert.True(list.Count > before, "no answer from the board");
        return list[^1];
    }

    [Fact]
    public void A_signed_run_that_replays_to_its_claim_enters_and_the_board_shows_it_with_the_players_rank()
    {
        var ann = new Racer(_server, "ann");
        var bob = new Racer(_server, "bob");
        ann.Submit(new byte[300]);
        Assert.Equal(new DailyAnswer(true, "", 1), Answer(ann, ann.player.dailyAnswers));
        bob.Submit(new byte[500]);
        Assert.Equal(new DailyAnswer(true, "", 1), Answer(bob, bob.player.dailyAnswers));

        ann.player.client.AskDailyBoard(day, ann.id);
        var rows = Answer(ann, ann.player.dailyBoards);
        Assert.Equal([("bob", 500.5f, 7), ("ann", 300.5f, 7)], rows.top.Select(r => (r.name, r.distance, r.coins)));
        Assert.Equal((2, ann.id), (rows.own!.rank, rows.own.player));
        Assert.Equal(2, _desk.entered);
    }

    [Theory]
    // Signed with another player's key: nobody hands a run in under a key they do not hold.
    [InlineData("another's key", "signature")]
    // Signed for another name than the connection's.
    [InlineData("another name", "signature")]
    [InlineData("not as claimed", "does not give the claim")]
    [InlineData("an old day", "last 7 days")]
    [InlineData("tomorrow", "last 7 days")]
    public async Task A_run_that_is_not_the_players_or_not_of_the_day_or_not_as_claimed_is_refused_with_its_reason(string how, string reason)
    {
        var me = new Racer(_server, "ann");
        var other = new Racer(_server, "bob");
        switch (how)
        {
            case "another's key": me.Submit(new byte[300], signer: other.key); break;
            case "another name": me.Submit(new byte[300], signedName: "bob"); break;
            case "not as claimed": me.Submit("bad run"u8.ToArray()); break;
            case "an old day": me.Submit(new byte[300], forDay: "2026-12-20"); break;
            default: me.Submit(new byte[300], forDay: "2027-01-03"); break;
        }
        var answer = Answer(me, me.player.dailyAnswers);
        Assert.False(answer.accepted);
        Assert.Contains(reason, answer.reason);
        Assert.Equal(1, _desk.refusals.Values.Sum());
        Assert.Empty(await _board.TopAsync(day, 10));
    }

    [Fact]
    public async Task A_run_handed_in_again_is_refused_without_a_replay_and_a_shorter_one_keeps_the_best()
    {
        var ann = new Racer(_server, "ann");
        var run = new byte[400];
        ann.Submit(run);
        Assert.True(Answer(ann, ann.player.dailyAnswers).accepted);
        ann.Submit(run);
        Assert.Contains("handed in already", Answer(ann, ann.player.dailyAnswers).reason);
        ann.Submit(new byte[100]);
        var shorter = Answer(ann, ann.player.dailyAnswers);
        Assert.Equal((false, 1), (shorter.accepted, shorter.rank));
        Assert.Equal(400.5f, (await _board.RowOfAsync(day, ann.id))!.distance);
        Assert.Equal(2, _verifier.accepted);
    }
}
