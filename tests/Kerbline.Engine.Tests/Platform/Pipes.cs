using System.Diagnostics;

namespace Kerbline.Engine.Tests.Platform;

/// <summary>Named pipes for the tests that put one where a file should be.</summary>
internal static class Pipes
{
    public static void Make(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0 && File.Exists(path), $"mkfifo {path} failed");
    }
}
