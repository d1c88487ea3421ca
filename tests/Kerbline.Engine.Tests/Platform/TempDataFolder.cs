namespace Kerbline.Engine.Tests.Platform;

/// <summary>Points the data folder at a fresh temporary folder for one test, and back afterwards.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public string path { get; } = Path.Combine(Path.GetTempPath(), "kerbline-test-" + Guid.NewGuid().ToString("N"));

    public TempDataFolder()
    {
        AppPaths.Override(path);
        Directory.CreateDirectory(path);
    }

    public string File(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        AppPaths.Override(null);
        try { Directory.Delete(path, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
