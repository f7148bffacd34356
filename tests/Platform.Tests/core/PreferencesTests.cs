namespace HazardRide.Platform.Tests.Core;

using HazardRide.Platform.Core;

public sealed class PreferencesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hr-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    private HeadlessRunner Open() => new(dataFolder: dir, persistPreferences: true);

    [Fact]
    public void Values_survive_a_new_engine_and_odd_keys_round_trip()
    {
        using (var a = Open())
        {
            Assert.Equal(0, Prefs.GetInt("Coin"));
            Prefs.SetInt("Coin", 250);
            Prefs.SetInt("we\"ird key\n with ✓", -3);
            Prefs.SetFloat("Volume", 0.5f);
            Prefs.SetString("Name", "rider");
        }
        using var b = Open();
        Assert.Equal(250, Prefs.GetInt("Coin"));
        Assert.Equal(-3, Prefs.GetInt("we\"ird key\n with ✓"));
        Assert.Equal(0.5f, Prefs.GetFloat("Volume"));
        Assert.Equal("rider", Prefs.GetString("Name"));
    }

    [Theory]
    [InlineData("{\"ints\": {\"Coin\": 12")]       // truncated
    [InlineData("\u0000\u0001garbage")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"Coin\": \"many\"}}")]
    // Broken half-way: what was read before the fault is dropped too.
    [InlineData("{\"ints\": {\"Coin\": 12, \"UnlockedLevel\": \"x\"}}")]
    [InlineData("{\"ints\": {\"Coin\": 12}, \"floats\": {\"Volume\": \"loud\"}}")]
    public void A_corrupt_file_is_reported_once_read_as_empty_and_kept_aside(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Preferences.FileName), content);
        using (var run = Open())
        {
            Assert.Equal(0, Prefs.GetInt("Coin"));
            Assert.Equal(1, run.Logs.Count("is unreadable"));
            Prefs.SetInt("Coin", 5);
        }
        Assert.Equal(content, File.ReadAllText(Path.Combine(dir, Preferences.FileName + ".corrupt")));
        using var again = Open();
        Assert.Equal(5, Prefs.GetInt("Coin"));
        Assert.Equal(0, again.Logs.Count("is unreadable"));
    }

    [Fact]
    public void A_leftover_temp_file_from_an_interrupted_write_loses_nothing()
    {
        using (var a = Open()) Prefs.SetInt("UnlockedLevel", 4);
        // A write that died after the temp file was started, before the rename.
        File.WriteAllText(Path.Combine(dir, Preferences.FileName + ".tmp"), "{\"ints\": {\"Unlo");
        using var b = Open();
        Assert.Equal(4, Prefs.GetInt("UnlockedLevel"));
        Prefs.SetInt("Coin", 1);
        Assert.Equal(4, Prefs.GetInt("UnlockedLevel"));
        Assert.False(File.Exists(Path.Combine(dir, Preferences.FileName + ".tmp")));
    }

    [Fact]
    public void Each_kind_of_change_reaches_the_file_on_its_own_by_the_end_of_its_frame()
    {
        using var run = Open();
        // A second store opened on the same folder reads what is on disk now.
        Preferences OnDisk() => new(dir, run.Engine.Log);

        Prefs.SetFloat("Volume", 0.5f);
        run.Step();
        Assert.Equal(0.5f, OnDisk().GetFloat("Volume"));

        Prefs.SetInt("Coin", 7);
        Prefs.SetString("Name", "rider");
        run.Step();
        Assert.Equal((7, "rider"), (OnDisk().GetInt("Coin"), OnDisk().GetString("Name")));

        Prefs.DeleteKey("Coin");
        run.Step();
        var afterDelete = OnDisk();
        Assert.False(afterDelete.HasKey("Coin"));
        Assert.Equal(0.5f, afterDelete.GetFloat("Volume"));

        Prefs.DeleteAll();
        run.Step();
        var afterAll = OnDisk();
        Assert.False(afterAll.HasKey("Volume") || afterAll.HasKey("Name"));
    }
}
