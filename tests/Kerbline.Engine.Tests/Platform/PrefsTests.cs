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
    public void Changes_under_a_hold_are_written_once_when_the_outermost_hold_ends()
    {
        using var dir = new TempDataFolder();
        var file = Path.Combine(dir.path, Prefs.fileName);
        using (Prefs.HoldWrites())
        {
            using (Prefs.HoldWrites()) Prefs.SetInt("MUSIC", 1);
            Prefs.SetInt("SOUNDS", 1);
            Assert.False(File.Exists(file));
            Assert.Equal(1, Prefs.GetInt("MUSIC"));
        }
        Prefs.Reload();
        Assert.Equal((1, 1), (Prefs.GetInt("MUSIC"), Prefs.GetInt("SOUNDS")));

        // A hold with no change writes nothing; once it ends, a change is written at once again.
        File.Delete(file);
        using (Prefs.HoldWrites()) Assert.Equal(1, Prefs.GetInt("MUSIC"));
        Assert.False(File.Exists(file));
        Prefs.SetInt("SERVICES", 0);
        Prefs.Reload();
        Assert.Equal(0, Prefs.GetInt("SERVICES", -1));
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
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void A_file_that_is_not_a_json_object_is_kept_aside_without_replacing_an_earlier_copy(string content)
    {
        using var dir = new TempDataFolder();
        using var log = new LogLines();
        for (var round = 1; round <= 2; round++)
        {
            System.IO.File.WriteAllText(dir.File("prefs.json"), content + new string(' ', round));
            Prefs.Reload();
            Assert.False(Prefs.HasKey("a"));
            var aside = Directory.GetFiles(dir.path, "prefs.json.damaged-*");
            // Within the same second too, the second copy gets a name of its own.
            Assert.Equal(round, aside.Length);
            Assert.Contains(aside, f => System.IO.File.ReadAllText(f) == content + new string(' ', round));
        }
        Assert.Equal(2, log.warnings.Count);

        Prefs.SetInt("a", 2);
        Prefs.Reload();
        Assert.Equal(2, Prefs.GetInt("a"));
    }

    [Theory]
    [InlineData("ints", "\"MUSIC\"", "1.5")]
    [InlineData("ints", "\"MUSIC\"", "\"x\"")]
    [InlineData("ints", "\"MUSIC\"", "99999999999")]
    [InlineData("ints", "\"MUSIC\"", "null")]
    [InlineData("floats", "\"bestDistance\"", "1e300")]
    [InlineData("floats", "\"bestDistance\"", "\"far\"")]
    [InlineData("floats", "\"bestDistance\"", "[]")]
    [InlineData("strings", "\"name\"", "4")]
    public void One_value_that_does_not_fit_reads_as_its_default_and_keeps_the_rest(string group, string key, string value)
    {
        using var dir = new TempDataFolder();
        var good = new Dictionary<string, string>
        {
            ["ints"] = "\"MUSIC\": 0, \"SOUNDS\": 1",
            ["floats"] = "\"bestDistance\": 812.5, \"volume\": 0.5",
            ["strings"] = "\"name\": \"Ana\", \"lang\": \"tr\"",
        };
        good[group] = good[group].Replace(key + ": ", key + ": " + value + ", \"was\": ", StringComparison.Ordinal);
        System.IO.File.WriteAllText(dir.File("prefs.json"), $"{{ \"ints\": {{ {good["ints"]} }}, \"floats\": {{ {good["floats"]} }}, \"strings\": {{ {good["strings"]} }} }}");
        using var log = new LogLines();

        Assert.Equal(1, Prefs.GetInt("SOUNDS"));
        Assert.Equal(0.5f, Prefs.GetFloat("volume"));
        Assert.Equal("tr", Prefs.GetString("lang"));
        Assert.Equal(group == "ints" ? 7 : 0, Prefs.GetInt("MUSIC", 7));
        Assert.Equal(group == "floats" ? -1f : 812.5f, Prefs.GetFloat("bestDistance", -1f));
        Assert.Equal(group == "strings" ? "?" : "Ana", Prefs.GetString("name", "?"));
        var warning = Assert.Single(log.warnings);
        Assert.Contains($"{group}.{key.Trim('"')}", warning, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(dir.path, "prefs.json.damaged-*"));
    }

    [Fact]
    public void A_file_that_begins_with_a_byte_order_mark_is_read()
    {
        using var dir = new TempDataFolder();
        System.IO.File.WriteAllBytes(dir.File("prefs.json"), [0xEF, 0xBB, 0xBF, .. "{ \"ints\": { \"MUSIC\": 0 }, \"strings\": { \"lang\": \"tr\" } }"u8]);
        using var log = new LogLines();
        Assert.Equal(0, Prefs.GetInt("MUSIC", 1));
        Assert.Equal("tr", Prefs.GetString("lang"));
        Assert.Empty(log.warnings);
        Assert.Empty(Directory.GetFiles(dir.path, "prefs.json.damaged-*"));
    }

    [Theory]
    [InlineData(7, 9, 1, 7, false)]
    [InlineData(7, 1, 0, 0, true)]
    [InlineData(-3, 1, 1, 1, true)]
    public void An_int_outside_its_range_is_its_default_again_with_one_warning(int stored, int max, int defaultValue, int read, bool warned)
    {
        using var dir = new TempDataFolder();
        System.IO.File.WriteAllText(dir.File("prefs.json"), $"{{ \"ints\": {{ \"LEVEL\": {stored} }} }}");
        using var log = new LogLines();
        Assert.Equal(read, Prefs.GetInt("LEVEL", defaultValue, 0, max));
        // Stored as it was read, so the next run reads it without a word.
        Prefs.Reload();
        Assert.Equal(read, Prefs.GetInt("LEVEL", defaultValue, 0, max));
        Assert.Equal(warned ? 1 : 0, log.warnings.Count);
        if (warned) Assert.Contains("LEVEL", log.warnings[0], StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_pipe_is_not_read_and_temporary_files_of_killed_runs_are_removed()
    {
        using var dir = new TempDataFolder();
        System.IO.File.WriteAllText(dir.File("prefs.json.4242.tmp"), "");
        System.IO.File.WriteAllText(dir.File("prefs.json.4243-7.tmp"), "{");
        Pipes.Make(dir.File("prefs.json"));
        using var log = new LogLines();

        var read = Task.Run(() => Prefs.GetInt("MUSIC", 3));
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Equal(3, await read);
        Assert.Contains(log.warnings, w => w.Contains("pipe or a device", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(dir.path, "*.tmp"));
        var write = Task.Run(() => Prefs.SetInt("MUSIC", 1));
        Assert.Same(write, await Task.WhenAny(write, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Equal(1, Prefs.GetInt("MUSIC"));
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
        try
        {
            Prefs.SetInt("a", 2);
            Prefs.SetInt("a", 3);
            Prefs.SetInt("a", 4);
        }
        finally { Log.lineWritten -= OnLine; }
        Assert.Equal(1, errors);   // once per cause, not once per change
        Assert.Equal(4, Prefs.GetInt("a"));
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
