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
}
