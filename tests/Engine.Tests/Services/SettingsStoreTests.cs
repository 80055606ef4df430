using KnightLane.Engine.Services;

namespace KnightLane.Engine.Tests.Services;

public sealed class SettingsStoreTests
{
    [Fact]
    public void Values_survive_a_reload_and_a_corrupt_file_starts_empty()
    {
        string dir = Directory.CreateTempSubdirectory("kl-settings").FullName;
        string path = Path.Combine(dir, "settings.json");
        var store = new SettingsStore(path);
        store.SetString("CdnPath", "voskar9");
        store.SetFloat("musicVolume", 0.25f);
        store.SetInt("level", 3);
        var again = new SettingsStore(path);
        Assert.Equal(("voskar9", 0.25f, 3, 7), (again.GetString("CdnPath"), again.GetFloat("musicVolume"), again.GetInt("level"), again.GetInt("missing", 7)));
        Assert.Single(Directory.GetFiles(dir)); // no temporary files left behind
        File.WriteAllText(path, "{ broken");
        Assert.False(new SettingsStore(path).HasKey("CdnPath"));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_number_set_reads_back_in_the_same_session_as_an_int_or_a_float()
    {
        string dir = Directory.CreateTempSubdirectory("kl-settings").FullName;
        var store = new SettingsStore(Path.Combine(dir, "settings.json"));
        store.SetInt("fullscreen", 1);
        store.SetFloat("soundVolume", 0.5f);
        Assert.Equal((1, 1f, 0.5f, 0), (store.GetInt("fullscreen"), store.GetFloat("fullscreen"), store.GetFloat("soundVolume"), store.GetInt("soundVolume")));
        Directory.Delete(dir, true);
    }
}
