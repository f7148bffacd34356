/*
 * Checks how ride recordings are written to and read from real files in a temporary folder.
 * Several tests build a small recording in memory, write it with RideRecordingFile.Save, read it
 * back with Load and compare the two. Others hand Load a bad or missing file, or make Save fail,
 * and look at the exception and at what is left on disk. xUnit creates a new instance of the class
 * for each test case, so the cases share no folder, and Dispose removes each one afterwards.
 */
namespace HazardRide.Game.Tests.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Platform.Mathematics;

public sealed class RideRecordingFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hazardride-rec-").FullName;

    public void Dispose()
    {
        // Deletes recursively because tests leave files and even a subfolder behind; the check is
        // needed because Directory.Delete throws when the folder is gone.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    private string PathOf(string name) => Path.Combine(dir, name);

    /// <summary>
    /// Three samples that cover sprint on and off and the hop states 0, 1 and -1. Append fills the
    /// parallel lists together, so they have equal lengths, which Save insists on. The state is
    /// Record, so that a loaded Playback state can only come from Load.
    /// </summary>
    private static WayPointSystem Sample()
    {
        var w = new WayPointSystem { recordingState = RecordingState.Record, frameIncrement = 3 };
        w.Append(new Vector3(0.125f, 1.005f, -2.3456f), Quaternion.Euler(0, 90, 5), -1f, 0.9f, false, 0);
        w.Append(new Vector3(1f, 2f, 3f), Quaternion.Euler(10, 45, 0), 1f, -1f, true, 1);
        w.Append(new Vector3(4f, 5f, 6f), Quaternion.identity, 0f, 1f, true, -1);
        return w;
    }

    [Fact]
    public void Append_rounds_positions_to_two_decimals_with_halves_to_even_and_truncates_axes()
    {
        var w = Sample();
        // 0.125 is exact in binary, so it is a true half and goes to the even digit, 0.12;
        // rounding halves away from zero would give 0.13.
        Assert.Equal(0.12f, w.bicyclePositionTransform[0].x);
        Assert.Equal(-2.35f, w.bicyclePositionTransform[0].z, 5);
        // The last axis went in as 0.9 and comes out as 0: it is cut towards zero, not rounded to
        // 1. Only a full -1 or 1 survives as a press.
        Assert.Equal(new Vector2Int(-1, 0), w.movementInstructionSet[0]);
        Assert.Equal(new Vector2Int(1, -1), w.movementInstructionSet[1]);
        Assert.Equal(3, w.Count);
    }

    [Fact]
    public void A_saved_recording_loads_back_for_playback_sample_for_sample_with_where_it_was_ridden()
    {
        var original = Sample();
        string path = PathOf("ride.json");
        Directory.CreateDirectory(dir);
        RideRecordingFile.Save(original, path, "Level", 4);

        var ride = RideRecordingFile.Load(path);
        var loaded = ride.Samples;
        Assert.Equal("Level", ride.Scene);
        Assert.Equal(4, ride.Level);

        Assert.Equal(RecordingState.Playback, loaded.recordingState);
        Assert.Equal(3, loaded.frameIncrement);
        Assert.Equal(original.bicyclePositionTransform, loaded.bicyclePositionTransform);
        Assert.Equal(original.movementInstructionSet, loaded.movementInstructionSet);
        Assert.Equal(original.sprintInstructionSet, loaded.sprintInstructionSet);
        Assert.Equal(original.bHopInstructionSet, loaded.bHopInstructionSet);
        // Rotations are compared one by one with the quaternion's own == operator, while the lists
        // above go through xUnit's element equality.
        for (int i = 0; i < 3; i++) Assert.True(original.bicycleRotationTransform[i] == loaded.bicycleRotationTransform[i]);
        Assert.Empty(loaded.sampleTimes);                 // taken by frames: played by frames
        Assert.False(File.Exists(path + ".tmp"));

        // Times are optional, but when present there is one for each sample, hence three values
        // for three samples. Saving to the same path also shows that the untimed file is replaced
        // by the timed one.
        original.sampleTimes.AddRange([0f, 0.05f, 0.1f]);
        RideRecordingFile.Save(original, path, "Level", 4);
        Assert.Equal(original.sampleTimes, RideRecordingFile.Load(path).Samples.sampleTimes);
    }

    [Theory]
    // Below 1 the recording was sampled every frame, and is saved as such.
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    // Beyond the usual range it is still a recording that plays back in step.
    [InlineData(12, 12)]
    public void A_recording_saves_the_spacing_it_was_sampled_at_and_loads_back(int frameIncrement, int spacing)
    {
        var w = Sample();
        w.frameIncrement = frameIncrement;
        string path = PathOf("ride.json");
        Directory.CreateDirectory(dir);
        // Scene and level are left out here; Save accepts a recording without them, and Load still
        // reads it.
        RideRecordingFile.Save(w, path);

        var loaded = RideRecordingFile.Load(path).Samples;

        Assert.Equal(spacing, loaded.frameIncrement);
        Assert.Equal(3, loaded.Count);
    }

    /// <summary>
    /// Each row is a file's whole content and a fragment of the message it must cause. Sample
    /// numbers count from zero. Times are all or none: a first sample with a time and a second
    /// without is refused at sample 1. They may not run backwards either: 0.5 followed by 0.2 is
    /// refused at sample 1 as well. A rotation must have length 1, so [0,0,0,3] fails.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "the JSON is broken (near line 1, position")]
    [InlineData("[]", "a value is not of the kind a recording holds (near line 1")]
    [InlineData("{\"format\":\"Something.Else\",\"version\":1,\"frameIncrement\":1,\"samples\":[]}", "not a ride recording")]
    [InlineData("{\"format\":\"HazardRide.RideRecording\",\"version\":2,\"frameIncrement\":1,\"samples\":[]}", "version 2")]
    [InlineData("{\"format\":\"HazardRide.RideRecording\",\"version\":1,\"frameIncrement\":0,\"samples\":[]}", "frame increment 0")]
    [InlineData("{\"format\":\"HazardRide.RideRecording\",\"version\":1,\"frameIncrement\":1}", "no sample list")]
    [InlineData("{\"format\":\"HazardRide.RideRecording\",\"version\":1,\"frameIncrement\":1,\"samples\":[{\"p\":[1,2],\"r\":[0,0,0,1]}]}", "sample 0 needs")]
    [InlineData("{\"format\":\"HazardRide.RideRecording\",\"version\":1,\"frameIncrement\":1,\"samples\":[{\"p\":[1,2,3],\"r\":[0,0,0,3]}]}", "not a unit rotation")]
    [InlineData("{\"format\":\"HazardRide.RideRecording\",\"version\":1,\"frameIncrement\":1,\"samples\":[{\"p\":[1,2,3],\"r\":[0,0,0,1],\"hop\":4}]}", "hop state 4")]
    [InlineData("{\"format\":\"HazardRide.RideRecording\",\"version\":1,\"frameIncrement\":1,\"samples\":[{\"p\":[1,2,3],\"r\":[0,0,0,1],\"h\":7}]}", "outside -1..1")]
    [InlineData("{\"format\":\"HazardRide.RideRecording\",\"version\":1,\"frameIncrement\":1,\"samples\":[{\"p\":[1,\"x\",3],\"r\":[0,0,0,1]}]}", "a value is not of the kind a recording holds at $.samples[0].p[1] (near line 1")]
    // Finite, but no level is there: the camera would look at nothing for ever.
    [InlineData("{\"format\":\"HazardRide.RideRecording\",\"version\":1,\"frameIncrement\":1,\"samples\":[{\"p\":[1e30,0,3],\"r\":[0,0,0,1]}]}", "outside any level")]
    [InlineData("{\"format\":\"HazardRide.RideRecording\",\"version\":1,\"frameIncrement\":1,\"samples\":[{\"p\":[0,0,0],\"r\":[0,0,0,1]},{\"p\":[0,-3e38,0],\"r\":[0,0,0,1]}]}", "sample 1 is at")]
    [InlineData("{\"format\":\"HazardRide.RideRecording\",\"version\":1,\"frameIncrement\":1,\"level\":-1,\"samples\":[]}", "level -1")]
    [InlineData("{\"format\":\"HazardRide.RideRecording\",\"version\":1,\"frameIncrement\":1,\"samples\":[{\"p\":[0,0,0],\"r\":[0,0,0,1],\"t\":0},{\"p\":[0,0,1],\"r\":[0,0,0,1]}]}", "sample 1 has no time")]
    [InlineData("{\"format\":\"HazardRide.RideRecording\",\"version\":1,\"frameIncrement\":1,\"samples\":[{\"p\":[0,0,0],\"r\":[0,0,0,1],\"t\":0.5},{\"p\":[0,0,1],\"r\":[0,0,0,1],\"t\":0.2}]}", "sample 1 comes before")]
    [InlineData("{\"format\":\"HazardRide.RideRecording\",\"version\":1,\"frameIncrement\":1,\"samples\":[{\"p\":[0,0,0],\"r\":[0,0,0,1],\"t\":-1}]}", "not a time of the ride")]
    [InlineData("{\"format\":\"HazardRide.RideRecording\",\"version\":1,\"frameIncrement\":1,\"scene\":\"\",\"samples\":[]}", "scene name is empty")]
    public void A_corrupt_or_incompatible_file_is_refused_with_the_reason(string content, string reason)
    {
        Directory.CreateDirectory(dir);
        string path = PathOf("bad.json");
        File.WriteAllText(path, content);

        var ex = Assert.Throws<RideRecordingException>(() => RideRecordingFile.Load(path));

        Assert.Contains(reason, ex.Message);
        // The message must name the file as well as the reason, so that a reader knows which
        // recording to look at.
        Assert.Contains(path, ex.Message);
        Assert.DoesNotContain("HazardRide.Game", ex.Message);      // for people: no internal type names
    }

    [Fact]
    public void A_missing_file_is_refused_clearly()
    {
        // The folder exists but the file does not. Load must report this as its own
        // RideRecordingException; Assert.Throws takes the exact type, so a bare
        // FileNotFoundException would fail the test.
        var ex = Assert.Throws<RideRecordingException>(() => RideRecordingFile.Load(PathOf("none.json")));
        Assert.Contains("does not exist", ex.Message);
    }

    [Fact]
    public void Saving_over_an_old_recording_replaces_it_whole()
    {
        string path = PathOf("ride.json");
        Directory.CreateDirectory(dir);
        RideRecordingFile.Save(Sample(), path, "Level", 2);
        // One sample after three, without scene or level: if anything of the old file survived,
        // the count would exceed 1 or the level would still be 2 instead of null.
        var shorter = new WayPointSystem { frameIncrement = 1 };
        shorter.Append(Vector3.one, Quaternion.identity, 0, 1, false, 0);
        RideRecordingFile.Save(shorter, path);

        var loaded = RideRecordingFile.Load(path);
        Assert.Equal(1, loaded.Samples.Count);
        Assert.Equal(1, loaded.Samples.frameIncrement);
        Assert.Null(loaded.Level);
    }

    [Fact]
    public void Saving_into_a_missing_folder_fails_without_making_it_or_leaving_a_temp_file()
    {
        string path = PathOf("no/such/ride.json");
        // ThrowsAny also accepts derived types such as DirectoryNotFoundException. An
        // UnauthorizedAccessException would not pass, because it does not derive from IOException.
        Assert.ThrowsAny<IOException>(() => RideRecordingFile.Save(Sample(), path));
        Assert.False(Directory.Exists(PathOf("no")));

        Directory.CreateDirectory(PathOf("taken.json"));            // a folder where the file should go
        Assert.ThrowsAny<IOException>(() => RideRecordingFile.Save(Sample(), PathOf("taken.json")));
        // The target cannot be replaced because a folder has its name, so this checks that a
        // failed save removes its own temporary file.
        Assert.False(File.Exists(RideRecordingFile.TempPath(PathOf("taken.json"))));
    }

    /// <summary>
    /// Each row names the one list that gets a fourth entry while the others keep three. Together
    /// the rows show that Save compares the length of every list it depends on here, not just one
    /// pair.
    /// </summary>
    [Theory]
    [InlineData("positions")]
    [InlineData("rotations")]
    [InlineData("movements")]
    [InlineData("sprints")]
    [InlineData("hops")]
    public void A_recording_whose_lists_differ_in_length_is_not_saved_and_the_old_file_stays(string longer)
    {
        Directory.CreateDirectory(dir);
        string path = PathOf("ride.json");
        RideRecordingFile.Save(Sample(), path);
        // A good file is written first and its text kept, so the last assertion can prove that the
        // refused save did not touch it.
        string before = File.ReadAllText(path);
        var odd = Sample();
        switch (longer)
        {
            case "positions": odd.bicyclePositionTransform.Add(Vector3.one); break;
            case "rotations": odd.bicycleRotationTransform.Add(Quaternion.identity); break;
            case "movements": odd.movementInstructionSet.Add(new Vector2Int(0, 1)); break;
            case "sprints": odd.sprintInstructionSet.Add(true); break;
            // The hop list is the default case, so a new row needs its own case above or it would
            // quietly test the hops again.
            default: odd.bHopInstructionSet.Add(0); break;
        }
        var ex = Assert.Throws<ArgumentException>(() => RideRecordingFile.Save(odd, path));
        Assert.Contains("differ in length", ex.Message);
        Assert.Equal(before, File.ReadAllText(path));
    }
}
