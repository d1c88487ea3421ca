using Kerbline.RoomServer.Board;

namespace Kerbline.Rooms.Tests;

/// <summary>The verifier's limits, with stand-ins for the game that answer as it does, run too long or grow too big.</summary>
public sealed class RunVerifierTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbline-verifier-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private RunVerifier With(string script, TimeSpan? limit = null, int atOnce = 2, int queue = 8, long memory = 256L * 1024 * 1024)
    {
        var file = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".sh");
        File.WriteAllText(file, script);
        return new RunVerifier(new RunVerifierOptions
        {
            command = "/bin/sh", arguments = [file], timeLimit = limit ?? TimeSpan.FromSeconds(10),
            atOnce = atOnce, queueLimit = queue, memoryLimitBytes = memory,
        });
    }

    private static readonly byte[] Recording = [1, 2, 3];

    [Theory]
    // The game's answers: the day is handed on, exit 0 with its line is a run that holds, 1 one that does not, 2 no recording.
    [InlineData("[ \"$4\" = 2027-01-02 ] && echo 'distance 905.56116 coins 138 steps 2936 (matches)'", true, "")]
    [InlineData("echo 'distance 1 coins 2 steps 3 (does not match the claim)'; exit 1", false, "does not give the claim")]
    [InlineData("exit 2", false, "not a run recording")]
    [InlineData("echo hello", false, "nothing readable")]
    [InlineData("exit 7", false, "exit code 7")]
    public async Task The_games_answer_decides(string script, bool accepted, string reason)
    {
        using var verifier = With(script);
        var v = await verifier.VerifyAsync(Recording, "2027-01-02");
        Assert.Equal(accepted, v.accepted);
        Assert.Contains(reason, v.reason);
        if (accepted) Assert.Equal((905.56116f, 138), (v.distance, v.coins));
    }

    [Fact]
    public async Task A_replay_that_would_run_forever_or_grow_without_end_is_killed_and_refused()
    {
        using (var forever = With("exec sleep 30", TimeSpan.FromMilliseconds(300)))
        {
            var v = await forever.VerifyAsync(Recording, "2027-01-02");
            Assert.False(v.accepted);
            Assert.Contains("ran past", v.reason);
        }
        using var hog = With("exec python3 -c \"x = b'k' * (300 * 1024 * 1024); import time; time.sleep(30)\"", memory: 64L * 1024 * 1024);
        var big = await hog.VerifyAsync(Recording, "2027-01-02");
        Assert.False(big.accepted);
        Assert.Contains("MiB", big.reason);
    }

    [Fact]
    public async Task A_huge_recording_is_refused_unread_and_a_full_queue_says_busy()
    {
        using var verifier = With("sleep 1; echo 'distance 1 coins 1 steps 1'", atOnce: 1, queue: 1);
        var huge = await verifier.VerifyAsync(new byte[9 * 1024 * 1024], "2027-01-02");
        Assert.Contains("too large", huge.reason);
        var runs = Enumerable.Range(0, 3).Select(_ => verifier.VerifyAsync(Recording, "2027-01-02")).ToArray();
        var verdicts = await Task.WhenAll(runs);
        Assert.Equal(2, verdicts.Count(v => v.accepted));
        Assert.Contains(verdicts, v => v.reason == "the verifier is busy");
        Assert.Equal((2, 2), (verifier.accepted, verifier.refused));
    }
}
