using Kerbline.Engine;

namespace Kerbline.Engine.Tests.Platform;

public class PrefsTests
{
    [Fact]
    public void Values_survive_a_reload_from_the_file()
    {
        using var dir = new TempDataFolder();
        Prefs.SetInt("coins", 120);
        Prefs.SetFloat("sfx", 0.25f);
        Prefs.SetString("name", "Ada \"quoted\" ğüş");
        Prefs.SetInt("gone", 1);
        Prefs.DeleteKey("gone");

        Prefs.Reload();
        Assert.Equal(120, Prefs.GetInt("coins"));
        Assert.Equal(0.25f, Prefs.GetFloat("sfx"));
        Assert.Equal("Ada \"quoted\" ğüş", Prefs.GetString("name"));
        Assert.False(Prefs.HasKey("gone"));
        Assert.Empty(Directory.GetFiles(dir.path, "*.tmp"));
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_type_give_the_default()
    {
        using var dir = new TempDataFolder();
        Prefs.SetFloat("f", 1.5f);
        Prefs.SetInt("i", 3);
        Assert.Equal(7, Prefs.GetInt("f", 7));
        Assert.Equal(-1f, Prefs.GetFloat("i", -1f));
        Assert.Equal("d", Prefs.GetString("i", "d"));
        Assert.Equal(0, Prefs.GetInt("none"));
        Assert.Equal("", Prefs.GetString("none"));

        Prefs.SetString("i", "now a string");
        Assert.Equal(0, Prefs.GetInt("i"));
        Assert.True(Prefs.HasKey("i"));
    }

    [Fact]
    public void Delete_all_empties_the_file_too()
    {
        using var dir = new TempDataFolder();
        Prefs.SetInt("a", 1);
        Prefs.DeleteAll();
        Prefs.Reload();
        Assert.False(Prefs.HasKey("a"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"a\": 1.5}}")]
    [InlineData("{\"ints\": {\"a\": \"x\"}}")]
    [InlineData("{\"floats\": {\"a\": 1e300}}")]
    [InlineData("{\"strings\": 4}")]
    public void A_damaged_file_starts_empty_with_one_warning_and_is_kept_aside(string content)
    {
        using var dir = new TempDataFolder();
        System.IO.File.WriteAllText(dir.File("prefs.json"), content);
        var warnings = new List<string>();
        void OnLine(LogLevel level, string line)
        {
            if (level >= LogLevel.Warning) warnings.Add(line);
        }
        Log.lineWritten += OnLine;
        try
        {
            Assert.False(Prefs.HasKey("a"));
            Assert.Equal(0, Prefs.GetInt("a"));
        }
        finally { Log.lineWritten -= OnLine; }

        Assert.Single(warnings);
        var aside = Directory.GetFiles(dir.path, "prefs.json.damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, System.IO.File.ReadAllText(aside[0]));

        Prefs.SetInt("a", 2);
        Prefs.Reload();
        Assert.Equal(2, Prefs.GetInt("a"));
    }

    [Fact]
    public void Non_finite_floats_are_not_stored_so_the_file_stays_readable()
    {
        using var dir = new TempDataFolder();
        Prefs.SetFloat("x", 1f);
        Prefs.SetFloat("x", float.NaN);
        Prefs.SetFloat("y", float.PositiveInfinity);
        Prefs.Reload();
        Assert.Equal(1f, Prefs.GetFloat("x"));
        Assert.False(Prefs.HasKey("y"));
    }

    [Fact]
    public void An_unwritable_folder_keeps_values_in_memory_and_logs()
    {
        using var dir = new TempDataFolder();
        Prefs.SetInt("a", 1);
        // A folder where the file should be makes every write fail without needing permissions.
        var file = dir.File("prefs.json");
        System.IO.File.Delete(file);
        Directory.CreateDirectory(file);
        var errors = 0;
        void OnLine(LogLevel level, string line)
        {
            if (level == LogLevel.Error) errors++;
        }
        Log.lineWritten += OnLine;
        try { Prefs.SetInt("a", 2); }
        finally { Log.lineWritten -= OnLine; }
        Assert.Equal(1, errors);
        Assert.Equal(2, Prefs.GetInt("a"));
    }

    [Fact]
    public void A_new_host_reads_the_file_again()
    {
        using var dir = new TempDataFolder();
        Prefs.SetInt("a", 1);
        System.IO.File.WriteAllText(dir.File("prefs.json"), "{\"ints\": {\"a\": 5}}");
        using var host = new TestHost();
        Assert.Equal(5, Prefs.GetInt("a"));
    }
}
