namespace Kerbline.Engine.Tests.Platform;

public class DataFolderLockTests
{
    [Fact]
    public void Each_claim_gets_a_folder_of_its_own_and_a_released_one_is_taken_again()
    {
        using var dir = new TempDataFolder();
        using var first = DataFolderLock.Claim(dir.path);
        using var second = DataFolderLock.Claim(dir.path);
        var third = DataFolderLock.Claim(dir.path);

        Assert.Equal((1, dir.path), (first.profile, first.folder));
        Assert.Equal((2, Path.Combine(dir.path, DataFolderLock.profilesFolder, "2")), (second.profile, second.folder));
        Assert.Equal(3, third.profile);
        third.Dispose();
        using var again = DataFolderLock.Claim(dir.path);
        Assert.Equal(3, again.profile);
    }

    [Fact]
    public void A_file_where_the_folder_should_be_is_refused_with_its_name()
    {
        using var dir = new TempDataFolder();
        var file = dir.File("taken");
        System.IO.File.WriteAllText(file, "");
        var e = Assert.Throws<IOException>(() => DataFolderLock.Claim(file));
        Assert.Contains(file, e.Message, StringComparison.Ordinal);
    }
}
