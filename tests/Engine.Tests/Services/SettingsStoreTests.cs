/*
 * Checks a key-value store that keeps settings in memory and writes them to a JSON file after a
 * delay. Each test works in its own temporary directory, which Dispose deletes. Persistence is
 * checked by opening a second store on the same path, which can only know what reached the file.
 * Tests that must control the moment of writing pass a long delay and then call Flush or Dispose;
 * one uses a short delay and awaits the background write.
 */
using System.Globalization;
using KnightLane.Engine.Services;

namespace KnightLane.Engine.Tests.Services;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// A write delay no test lives long enough to reach, so the file changes only on Flush or
    /// Dispose.
    /// </summary>
    private static readonly TimeSpan Long = TimeSpan.FromMinutes(10);

    private readonly string dir = Directory.CreateTempSubdirectory("kl-settings").FullName;

    private string FilePath => Path.Combine(dir, "settings.json");

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Values_survive_a_reload_and_a_corrupt_file_starts_empty()
    {
        // Leaving the block disposes the store, which writes the pending values before the next
        // store reads the file.
        using (var store = new SettingsStore(FilePath))
        {
            store.SetString("CdnPath", "voskar9");
            store.SetFloat("musicVolume", 0.25f);
            store.SetInt("level", 3);
        }

        var again = new SettingsStore(FilePath);
        Assert.Equal(("voskar9", 0.25f, 3, 7), (again.GetString("CdnPath"), again.GetFloat("musicVolume"), again.GetInt("level"), again.GetInt("missing", 7)));
        Assert.Single(Directory.GetFiles(dir)); // no temporary files left behind
        // Unreadable JSON must not throw from the constructor; the store opens without the earlier
        // keys.
        File.WriteAllText(FilePath, "{ broken");
        Assert.False(new SettingsStore(FilePath).HasKey("CdnPath"));
    }

    /// <summary>Every kind a value is set as, read back as every kind: the same in the run that set it and after a restart.</summary>
    public static TheoryData<string, string, string, string> EveryPair => new()
    {
        // set as, value, read as, expected (the default of a read that has no value of its kind is "d")
        { "int", "3", "int", "3" },
        { "int", "3", "float", "3" },
        { "int", "3", "string", "3" },
        { "int", "-2147483648", "int", "-2147483648" },
        { "int", "2147483647", "float", "2.1474836E+09" },
        { "float", "0.25", "float", "0.25" },
        { "float", "0.1", "float", "0.1" },
        { "float", "2.75", "int", "2" },
        { "float", "-2.75", "int", "-2" },
        { "float", "0.25", "string", "0.25" },
        { "string", "voskar9", "string", "voskar9" },
        { "string", "12", "int", "d" },
        { "string", "0.5", "float", "d" },
    };

    /// <summary>
    /// Numbers convert between kinds, with floats cut toward zero for an int read: 2.75 gives 2 and
    /// -2.75 gives -2. Text is not parsed, so the string "12" read as an int gives the default.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryPair))]
    public void Every_typed_read_works_in_the_same_run_and_after_a_restart(string setAs, string value, string readAs, string expected)
    {
        var inv = CultureInfo.InvariantCulture;
        var store = new SettingsStore(FilePath, Long);
        switch (setAs)
        {
            case "int":
                store.SetInt("k", int.Parse(value, inv));
                break;
            case "float":
                store.SetFloat("k", float.Parse(value, inv));
                break;
            default:
                store.SetString("k", value);
                break;
        }

        // Each numeric read passes a default that no row stores and maps it to "d". The int
        // default is int.MinValue + 1 because int.MinValue is itself a tested value; NaN works for
        // floats because the store refuses to hold it.
        string Read(SettingsStore s) => readAs switch
        {
            "int" => s.GetInt("k", int.MinValue + 1) is var i && i == int.MinValue + 1 ? "d" : i.ToString(inv),
            "float" => s.GetFloat("k", float.NaN) is var f && float.IsNaN(f) ? "d" : f.ToString(inv),
            _ => s.GetString("k", "d"),
        };

        // Read before the flush, so this value comes from memory, while the store opened below
        // reads it from the file.
        string sameRun = Read(store);
        store.Flush();
        Assert.Equal((expected, expected), (sameRun, Read(new SettingsStore(FilePath))));
    }

    [Fact]
    public void Sets_are_written_behind_in_one_write_and_flushed_on_dispose()
    {
        var store = new SettingsStore(FilePath, Long);
        for (int frame = 0; frame < 1000; frame++)
        {
            store.SetInt("frame", frame);
            store.SetFloat("volume", frame / 1000f);
        }

        // Nothing was written on the caller's thread: the write waits for its time.
        Assert.False(File.Exists(FilePath));
        Assert.Equal(0, store.WriteCount);
        // The delete joins the pending sets, so the single write on Dispose already leaves
        // "volume" out.
        store.DeleteKey("volume");
        store.Dispose();
        Assert.Equal(1, store.WriteCount);
        var again = new SettingsStore(FilePath);
        Assert.Equal((999, false), (again.GetInt("frame"), again.HasKey("volume")));
        Assert.Single(Directory.GetFiles(dir));

        store.Flush();
        Assert.Equal(1, store.WriteCount); // nothing pending, nothing written
    }

    [Fact]
    public async Task A_burst_of_sets_reaches_the_file_by_itself_in_few_writes()
    {
        var store = new SettingsStore(FilePath, TimeSpan.FromMilliseconds(50));
        for (int frame = 0; frame < 500; frame++)
        {
            store.SetInt("frame", frame);
        }

        // The time limit turns a write that never comes into a failure instead of a hang.
        await store.WriteBehind.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(499, new SettingsStore(FilePath).GetInt("frame"));
        // The upper bound leaves room for a slow loop that outlasts the 50 ms delay a few times,
        // yet rules out a write per set.
        Assert.InRange(store.WriteCount, 1, 5);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_float_the_file_cannot_hold_is_refused_to_the_caller_and_the_old_value_stays(float value)
    {
        // Disposed at the end of the method, before the class deletes the directory, so the final
        // write still has a place to go.
        using var store = new SettingsStore(FilePath, Long);
        store.SetFloat("volume", 0.5f);
        // The refusal has to come from the set itself and before the stored value changes, or the
        // read below would not give 0.5.
        Assert.ThrowsAny<ArgumentException>(() => store.SetFloat("volume", value));
        Assert.Equal(0.5f, store.GetFloat("volume"));
    }

    [Fact]
    public void A_number_set_reads_back_in_the_same_session_as_an_int_or_a_float()
    {
        // This local hides the field of the same name; the test uses a directory of its own and
        // deletes it itself.
        string dir = Directory.CreateTempSubdirectory("kl-settings").FullName;
        var store = new SettingsStore(Path.Combine(dir, "settings.json"));
        store.SetInt("fullscreen", 1);
        store.SetFloat("soundVolume", 0.5f);
        // The int 1 reads as 1f, and 0.5 read as an int is cut to 0.
        Assert.Equal((1, 1f, 0.5f, 0), (store.GetInt("fullscreen"), store.GetFloat("fullscreen"), store.GetFloat("soundVolume"), store.GetInt("soundVolume")));
        Directory.Delete(dir, true);
    }
}
