using System.Security.Cryptography;
using Kerbline.Core;
using Kerbline.Rooms;
using Kerbline.RoomServer.Board;

namespace Kerbline.EndToEnd.Tests;

/// <summary>The server's board with the real game as its verifier: a run of the day's road enters, a doctored one does not.</summary>
public sealed class DailyBoardTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbline-board-e2e-").FullName;

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task A_run_of_the_days_road_replayed_by_the_game_enters_the_board_and_a_doctored_one_is_refused()
    {
        const string day = "2027-01-02";
        var recording = Path.Combine(_dir, "run.krun");
        var played = DesktopProcess.Run(["--headless", "--autopilot", "--seed", DailyRoad.SeedFor(day).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(_dir, "data"), "--record", recording], new Dictionary<string, string?>(), Timeout);
        Assert.True(played.exitCode == 0, played.stderr);
        var run = RunInputsFile.Load(recording, out var problem)!;
        Assert.True(run != null, problem);

        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        using var board = new SqliteDailyBoard(Path.Combine(_dir, "board.db"));
        using var verifier = new RunVerifier(new RunVerifierOptions
        {
            command = dotnet, arguments = [Path.Combine(AppContext.BaseDirectory, "Kerbline.Desktop.dll")], timeLimit = TimeSpan.FromSeconds(60),
            memoryLimitBytes = 1024L * 1024 * 1024,
        });
        var desk = new DailyBoardDesk(board, verifier, () => new DateTime(2027, 1, 2, 20, 0, 0, DateTimeKind.Utc));
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        DailySubmission Signed(byte[] bytes) => new(day, "ann", key.ExportSubjectPublicKeyInfo(), DailySigning.Sign(key, day, "ann", bytes), bytes);

        var answer = await desk.SubmitAsync(Signed(File.ReadAllBytes(recording)));
        Assert.True(answer.accepted, answer.reason);
        Assert.Equal(1, answer.rank);
        var row = (await board.TopAsync(day, 10)).Single();
        Assert.Equal((BitConverter.SingleToInt32Bits(run.distance), run.coins), (BitConverter.SingleToInt32Bits(row.distance), row.coins));

        run.coins += 1;
        run.distance += 50f;
        var doctored = await desk.SubmitAsync(Signed(RunInputsFile.Encode(run)));
        Assert.False(doctored.accepted);
        Assert.Contains("does not give the claim", doctored.reason);
        Assert.Equal(row, (await board.TopAsync(day, 10)).Single());
    }
}
