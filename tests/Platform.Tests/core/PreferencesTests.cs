/*
 * Checks how preferences are kept in a file: when they are written, what is accepted, and what
 * happens to a file that cannot be read or replaced. Each test works in a temporary folder of its
 * own, usually by preparing files there, opening an engine on it with Open, changing values
 * through the static Prefs and then looking at the disk or opening a second engine. The static
 * Prefs calls act on the store of the running engine, so one engine is disposed before the next is
 * opened. The store is read when it is opened and written at the end of a frame, on Save or when
 * the engine is disposed.
 */
namespace HazardRide.Platform.Tests.Core;

using HazardRide.Platform.Core;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so the random name keeps cases
    /// from seeing each other's files. The folder is not created here.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hr-prefs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A missing folder also raises an IOException, so a test that left nothing behind does not
    /// fail in its cleanup.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    private string StoreFile => Path.Combine(dir, Preferences.FileName);

    private HeadlessRunner Open() => new(dataFolder: dir, persistPreferences: true);

    private void WriteStore(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(StoreFile, content);
    }

    [Fact]
    public void Values_survive_a_new_engine_and_odd_keys_round_trip()
    {
        // No frame is stepped in this block, so it is the disposal at its end that writes the
        // values.
        using (var a = Open())
        {
            Assert.Equal(0, Prefs.GetInt("Coin"));
            Prefs.SetInt("Coin", 250);
            // The quote and the line break need escaping in the file and the last character is a
            // surrogate pair; the key must come back equal, or the lookup below gives the default
            // 0.
            Prefs.SetInt("we\"ird key\n with ✓ and 😀", -3);
            Prefs.SetFloat("Volume", 0.5f);
            Prefs.SetString("Name", "rider 😀");
        }
        using var b = Open();
        Assert.Equal(250, Prefs.GetInt("Coin"));
        Assert.Equal(-3, Prefs.GetInt("we\"ird key\n with ✓ and 😀"));
        Assert.Equal(0.5f, Prefs.GetFloat("Volume"));
        Assert.Equal("rider 😀", Prefs.GetString("Name"));
    }

    [Theory]
    [InlineData("{\"ints\": {\"Coin\": 12")]                                // truncated
    [InlineData("\u0000\u0001garbage")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"Coin\": \"many\"}}")]
    // Broken half-way: what was read before the fault is dropped too.
    [InlineData("{\"ints\": {\"Coin\": 12, \"UnlockedLevel\": \"x\"}}")]
    [InlineData("{\"ints\": {\"Coin\": 12}, \"floats\": {\"Volume\": \"loud\"}}")]
    [InlineData("{\"ints\": {\"Coin\": 100, \"Coin\": 5}}")]               // a key twice
    [InlineData("{\"ints\": {\"Coin\": 1}, \"ints\": {\"Gem\": 2}}")]       // a section twice
    [InlineData("{\"ints\": {\"Coin\": 5}, \"floats\": {\"Volume\": 1e999}}")] // infinity cannot be written back
    [InlineData("{\"ints\": {\"Coin\": 3000000000}}")]                     // beyond a 32-bit int
    [InlineData("{\"ints\": {\"Coin\": 1.5}}")]
    [InlineData("{\"strings\": {\"Name\": \"\\ud800\"}}")]                 // a lone surrogate
    [InlineData("{\"ints\": [1, 2]}")]
    public void A_corrupt_file_is_reported_once_read_as_empty_kept_aside_and_saving_goes_on(string content)
    {
        WriteStore(content);
        using (var run = Open())
        {
            Assert.Equal(0, Prefs.GetInt("Coin"));
            Assert.Equal(1, run.Logs.Count("is unreadable"));
            Assert.Equal(content, File.ReadAllText(StoreFile + ".corrupt"));
            // Saving must work straight after the failed read: the step writes a new file, so the
            // second engine finds 5 and has nothing to report.
            Prefs.SetInt("Coin", 5);
            run.Step();
        }
        using var again = Open();
        Assert.Equal(5, Prefs.GetInt("Coin"));
        Assert.Equal(0, again.Logs.Count("is unreadable"));
    }

    [Fact]
    public void Each_unreadable_file_is_kept_under_its_own_name_and_the_log_says_where()
    {
        string[] bad = ["{\"ints\":{\"Coin\":9999,\"UnlockedLevel\":9},}", "{{", "[]"];
        // The first free name has no number and the next ones count from 2. Each pass finds the
        // names of the earlier passes taken, so the third file ends up at ".corrupt-3".
        string[] kept = [StoreFile + ".corrupt", StoreFile + ".corrupt-2", StoreFile + ".corrupt-3"];
        for (int i = 0; i < bad.Length; i++)
        {
            WriteStore(bad[i]);
            using var run = Open();
            Assert.True(run.Logs.Contains($"The old file is kept as '{kept[i]}'"));
        }
        // Compared again after the loop, so a later pass that wrote over an earlier copy would
        // show up.
        for (int i = 0; i < bad.Length; i++) Assert.Equal(bad[i], File.ReadAllText(kept[i]));
    }

    [Fact]
    public void A_file_that_cannot_be_kept_aside_is_not_written_over()
    {
        WriteStore("{\"ints\":{\"Coin\":9999},}");
        // A directory in the way of every free name stands for a folder that refuses the move.
        for (int n = 1; n <= 1000; n++) Directory.CreateDirectory(n == 1 ? StoreFile + ".corrupt" : $"{StoreFile}.corrupt-{n}");
        using (var run = Open())
        {
            Assert.True(run.Logs.Contains("could not be kept aside"));
            Prefs.SetInt("Coin", 5);
            run.Step();
            // The store has turned itself read-only, so neither the step above nor the disposal
            // writes. The file is compared after the using block to cover both.
            Assert.True(Prefs.ReadOnly);
        }
        Assert.Equal("{\"ints\":{\"Coin\":9999},}", File.ReadAllText(StoreFile));
    }

    [Fact]
    public void A_file_an_editor_saved_with_a_byte_order_mark_is_read_as_it_is()
    {
        Directory.CreateDirectory(dir);
        // Written as raw bytes because File.WriteAllText, given no encoding, writes UTF-8 without
        // the mark.
        File.WriteAllBytes(StoreFile, [0xEF, 0xBB, 0xBF, .. "{\"ints\":{\"Coin\":7},\"floats\":{},\"strings\":{}}"u8]);
        using var run = Open();
        Assert.Equal(7, Prefs.GetInt("Coin"));
        Assert.Equal(0, run.Logs.Count("is unreadable"));
        Assert.False(File.Exists(StoreFile + ".corrupt"));
    }

    [Fact]
    public void A_file_over_the_size_limit_is_kept_aside_without_being_read()
    {
        // The content is valid JSON padded with spaces, so its size is the only ground for
        // refusing it: the 21 characters in front put it 21 bytes over the limit.
        WriteStore("{\"ints\": {\"Coin\": 7}}" + new string(' ', Preferences.MaxFileBytes));
        using var run = Open();
        Assert.Equal(0, Prefs.GetInt("Coin"));
        Assert.True(run.Logs.Contains("over the limit"));
        // The file is moved, not copied, so nothing is left under the store's own name.
        Assert.False(File.Exists(StoreFile));
        Assert.True(new FileInfo(StoreFile + ".corrupt").Length > Preferences.MaxFileBytes);
    }

    [Fact]
    public void Values_that_could_not_be_written_back_are_refused_and_the_store_stays_saveable()
    {
        using (var run = Open())
        {
            Prefs.SetInt("Coin", 9);
            // JSON has no number for infinity or NaN, so these are refused when set and not later,
            // when the whole store is being written.
            Assert.Throws<ArgumentException>(() => Prefs.SetFloat("Volume", float.PositiveInfinity));
            Assert.Throws<ArgumentException>(() => Prefs.SetFloat("Volume", float.NaN));
            // Half of a surrogate pair has no valid UTF-8 form. The next line checks the same rule
            // for keys.
            Assert.Throws<ArgumentException>(() => Prefs.SetString("Name", "a\ud800b"));
            Assert.Throws<ArgumentException>(() => Prefs.SetInt("\udc00", 1));
            // One character over the limit, the smallest length that must be refused; the next
            // line does the same for values.
            Assert.Throws<ArgumentException>(() => Prefs.SetInt(new string('k', Preferences.MaxKeyLength + 1), 1));
            Assert.Throws<ArgumentException>(() => Prefs.SetString("Name", new string('x', Preferences.MaxStringLength + 1)));
            Assert.False(Prefs.HasKey("Volume"));
            Assert.False(Prefs.HasKey("Name"));
            // Succeeds only if none of the six refused calls left something behind that cannot be
            // written.
            Assert.True(Prefs.Save());
        }
        using var again = Open();
        Assert.Equal(9, Prefs.GetInt("Coin"));
    }

    [Fact]
    public void Changes_of_one_frame_are_written_together_at_its_end()
    {
        // Puts Coin 10 on disk, so adding 100 later has to give 110.
        using (var a = Open()) { Prefs.SetInt("Coin", 10); }
        using var run = Open();
        FinishWrites? finish = null;
        run.Load("finish", () => finish = new SceneObject("finish").AddComponent<FinishWrites>());
        run.Step();
        string written = File.ReadAllText(StoreFile);
        Assert.DoesNotContain("UnlockedLevel", written);           // nothing is written mid-frame

        run.Step();                                               // the frame in which both keys change
        // False is also the field's starting value, so the checks on the written text below are
        // what prove that the component reached its second frame.
        Assert.False(finish!.UnlockOnDiskBeforeCoins);
        written = File.ReadAllText(StoreFile);
        Assert.Contains("\"UnlockedLevel\": 1", written);
        Assert.Contains("\"Coin\": 110", written);
        Assert.False(run.Engine.Prefs.HasUnsavedChanges);
    }

    /// <summary>In its second frame does what a finish does: unlock, look at the disk, then add coins.</summary>
    private sealed class FinishWrites : Component
    {
        /// <summary>
        /// Raised before it is compared: the first call makes it 1 and returns, the second makes it
        /// 2 and does the work, and later calls return again.
        /// </summary>
        private int frame;
        public bool UnlockOnDiskBeforeCoins;

        protected internal override void OnFrame()
        {
            if (++frame != 2) return;
            Prefs.SetInt("UnlockedLevel", 1);
            // A kill right here must not keep the unlock without the coins.
            UnlockOnDiskBeforeCoins = File.ReadAllText(Engine.Current.Prefs.FilePath!).Contains("UnlockedLevel");
            Prefs.SetInt("Coin", Prefs.GetInt("Coin") + 100);
        }
    }

    [Fact]
    public void A_leftover_temp_file_from_a_killed_write_is_cleared_at_start_and_loses_nothing()
    {
        using (var a = Open()) Prefs.SetInt("UnlockedLevel", 4);
        // A write that died after the temp file was started, before the rename.
        File.WriteAllText(StoreFile + ".tmp", "{\"ints\": {\"Unlo");
        // Opening deletes the temp file without using its text. The 4 comes from the store file
        // itself, which an unfinished write has not touched.
        using var b = Open();
        Assert.False(File.Exists(StoreFile + ".tmp"));
        Assert.Equal(4, Prefs.GetInt("UnlockedLevel"));
    }

    [Fact]
    public void A_failed_write_is_logged_once_leaves_no_temp_file_and_keeps_the_changes_for_the_next_try()
    {
        using var run = Open();
        Prefs.SetInt("Coin", 3);
        run.Step();
        Directory.CreateDirectory(StoreFile + ".tmp");            // the temp file cannot be made
        Prefs.SetInt("Coin", 4);
        run.Step(5);
        // Five frames with the write blocked give one log entry, while the change stays marked as
        // unsaved.
        Assert.Equal(1, run.Logs.Count("could not be saved"));
        Assert.True(run.Engine.Prefs.HasUnsavedChanges);
        Assert.False(Prefs.Save());
        // The last good file is still whole, because new content goes to the temp file first and
        // that step is the one failing.
        Assert.Contains("\"Coin\": 3", File.ReadAllText(StoreFile));

        Directory.Delete(StoreFile + ".tmp");
        // The 4 is not set again: the store has held it since the failed write, and this call only
        // has to find the way free.
        Assert.True(Prefs.Save());
        Assert.Contains("\"Coin\": 4", File.ReadAllText(StoreFile));
    }

    [Fact]
    public void A_read_only_store_reads_the_file_and_changes_nothing_on_disk()
    {
        WriteStore("{\"ints\": {\"Coin\": 40}}");
        // An ordinary open would delete this leftover; a read-only one must leave it where it is.
        File.WriteAllText(StoreFile + ".tmp", "partial");
        var before = File.ReadAllText(StoreFile);
        var log = new Logger();
        var prefs = new Preferences(dir, log, readOnly: true);
        Assert.Equal(40, prefs.GetInt("Coin"));
        prefs.SetInt("Coin", 140);
        // Changes still work in memory: this store reads back 140 while the file keeps 40.
        Assert.Equal(140, prefs.GetInt("Coin"));
        Assert.False(prefs.Save());
        Assert.Equal(before, File.ReadAllText(StoreFile));
        Assert.True(File.Exists(StoreFile + ".tmp"));

        // A key given twice makes the file unreadable, so the value below is 0 and neither 40 nor
        // 1.
        WriteStore("{\"ints\": {\"Coin\": 40, \"Coin\": 1}}");
        var sink = new MemoryLogSink();
        // Added only now, so the messages it holds come from the second store.
        log.AddSink(sink);
        Assert.Equal(0, new Preferences(dir, log, readOnly: true).GetInt("Coin"));
        Assert.True(sink.Contains("leaving it untouched"));
        Assert.True(File.Exists(StoreFile));
        Assert.False(File.Exists(StoreFile + ".corrupt"));
    }

    [Fact]
    public void Each_kind_of_change_reaches_the_file_on_its_own_by_the_end_of_its_frame()
    {
        using var run = Open();
        // A second store opened on the same folder reads what is on disk now.
        Preferences OnDisk() => new(dir, run.Engine.Log);

        // The only change in this frame, so nothing else can be what causes the write.
        Prefs.SetFloat("Volume", 0.5f);
        run.Step();
        Assert.Equal(0.5f, OnDisk().GetFloat("Volume"));

        Prefs.SetInt("Coin", 7);
        Prefs.SetString("Name", "rider");
        run.Step();
        Assert.Equal((7, "rider"), (OnDisk().GetInt("Coin"), OnDisk().GetString("Name")));

        // Removing a key must count as a change by itself. Volume, set two frames earlier, has to
        // be there still after the rewrite.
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
