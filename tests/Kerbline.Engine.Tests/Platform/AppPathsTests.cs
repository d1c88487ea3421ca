namespace Kerbline.Engine.Tests.Platform;

public class AppPathsTests
{
    [Fact]
    public void Override_wins_and_the_folder_is_created_on_first_use()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kerbline-paths-" + Guid.NewGuid().ToString("N"), "nested");
        AppPaths.Override(dir);
        try
        {
            Assert.False(Directory.Exists(dir));
            Assert.Equal(Path.GetFullPath(dir), AppPaths.persistentDataPath);
            Assert.True(Directory.Exists(dir));
            Assert.Equal(Path.Combine(Path.GetFullPath(dir), "logs", "kerbline.log"), AppPaths.logPath);
        }
        finally
        {
            AppPaths.Override(null);
            Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true);
        }
    }

    [Fact]
    public void The_environment_variable_is_read_when_there_is_no_override()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kerbline-env-" + Guid.NewGuid().ToString("N"));
        var before = Environment.GetEnvironmentVariable(AppPaths.environmentVariable);
        Environment.SetEnvironmentVariable(AppPaths.environmentVariable, dir);
        try
        {
            AppPaths.Override(null);
            Assert.Equal(Path.GetFullPath(dir), AppPaths.persistentDataPath);
        }
        finally
        {
            Environment.SetEnvironmentVariable(AppPaths.environmentVariable, before);
            AppPaths.Override(null);
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
