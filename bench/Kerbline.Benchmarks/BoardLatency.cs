using System.Diagnostics;
using System.Security.Cryptography;
using Kerbline.Rooms;
using Kerbline.RoomServer.Board;

/// <summary>
/// Submission to board: signed recordings handed to the server's board desk (an SQLite board, the published game
/// as its verifier with the server's default limits), timed from the hand-in to the answer, one at a time and then
/// all at once (queued behind the verifier's two places). Prints p50 and p99 of each.
/// </summary>
internal static class BoardLatency
{
    public static void Run(string game, IReadOnlyList<string> recordings, string day)
    {
        var dir = Directory.CreateTempSubdirectory("kerbline-board-bench-").FullName;
        try
        {
            using var board = new SqliteDailyBoard(Path.Combine(dir, "board.db"));
            using var verifier = new RunVerifier(new RunVerifierOptions { command = game });
            var clock = DateTime.Parse(day + "T12:00:00Z", System.Globalization.CultureInfo.InvariantCulture).ToUniversalTime();
            var desk = new DailyBoardDesk(board, verifier, () => clock);
            var keys = recordings.Select(_ => ECDsa.Create(ECCurve.NamedCurves.nistP256)).ToArray();
            DailySubmission Signed(int i, int round)
            {
                // Each round under fresh keys: a run handed in again is refused before any replay.
                var bytes = File.ReadAllBytes(recordings[i]);
                using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
                return new DailySubmission(day, "p" + round + "-" + i, key.ExportSubjectPublicKeyInfo(), DailySigning.Sign(key, day, "p" + round + "-" + i, bytes), bytes);
            }
            var one = new List<double>();
            for (var round = 0; round < 20; round++)
            {
                for (var i = 0; i < recordings.Count; i++)
                {
                    var s = Signed(i, round);
                    var t = Stopwatch.StartNew();
                    var a = desk.SubmitAsync(s).GetAwaiter().GetResult();
                    one.Add(t.Elapsed.TotalMilliseconds);
                    if (!a.accepted) Console.WriteLine($"refused: {a.reason}");
                }
            }
            var burst = new List<double>();
            var start = Stopwatch.StartNew();
            var tasks = Enumerable.Range(0, recordings.Count * 20).Select(async k =>
            {
                var s = Signed(k % recordings.Count, 10 + k);
                var t = Stopwatch.StartNew();
                var a = await desk.SubmitAsync(s).ConfigureAwait(false);
                lock (burst) burst.Add(t.Elapsed.TotalMilliseconds);
                if (!a.accepted) Console.WriteLine($"refused: {a.reason}");
                return a.accepted;
            }).ToArray();
            var accepted = Task.WhenAll(tasks).GetAwaiter().GetResult().Count(x => x);
            Console.WriteLine($"one at a time: {one.Count} runs, p50 {P(one, 0.5):0.0} ms, p99 {P(one, 0.99):0.0} ms");
            Console.WriteLine($"all at once: {burst.Count} runs ({accepted} entered) in {start.Elapsed.TotalMilliseconds:0} ms, p50 {P(burst, 0.5):0.0} ms, p99 {P(burst, 0.99):0.0} ms");
            foreach (var k in keys) k.Dispose();
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    private static double P(List<double> xs, double q)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s[Math.Min(s.Count - 1, (int)(s.Count * q))];
    }
}
