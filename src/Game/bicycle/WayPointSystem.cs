namespace HazardRide.Game.Bicycle;

using HazardRide.Platform.Mathematics;

/// <summary>
/// A recorded ride: one sample every <see cref="frameIncrement"/> frames, kept in five parallel
/// lists (sample k of each belongs to the same frame). Scene data, so a recording can ship with
/// a level.
/// </summary>
[Serializable]
public sealed class WayPointSystem
{
    public RecordingState recordingState;
    public int frameIncrement;
    public List<Vector3> bicyclePositionTransform = new();
    public List<Quaternion> bicycleRotationTransform = new();
    public List<Vector2Int> movementInstructionSet = new();
    public List<bool> sprintInstructionSet = new();
    public List<int> bHopInstructionSet = new();

    /// <summary>
    /// How the recording keeps step. False (a recording stored with the scene): by the engine's
    /// frame counter, frames since the app started. True (a ride recorded to a file or played back
    /// from one): by the ride's own clock, from the bicycle's first input step, which stands still
    /// while the game is held (time scale 0: paused, a dialog or an ad over it); each sample keeps
    /// its time on that clock in <see cref="sampleTimes"/>. A ride recorded at any moment of one
    /// session then plays back in step at any moment of another, at any frame rate, however often
    /// either was held.
    /// </summary>
    public bool fromRideStart;

    /// <summary>
    /// The game seconds of the ride's clock at each sample, parallel to the other lists; empty for
    /// a recording taken by frames (a scene's, or a file written without them), which plays back
    /// by frames.
    /// </summary>
    public List<float> sampleTimes = new();

    /// <summary>
    /// The input values each sample's frame used, parallel to the other lists, for a ride counted
    /// from its start; empty otherwise, and then playback eases the axes by the recorded readings.
    /// </summary>
    public List<RecordedAxes> axisSamples = new();

    /// <summary>True when every sample keeps the input values it used.</summary>
    public bool HasAxes => axisSamples.Count > 0 && axisSamples.Count == Count;

    [NonSerialized] private long rideFrames;
    [NonSerialized] private float rideTime;
    [NonSerialized] private int cursor;
    [NonSerialized] private int played = -1;

    /// <summary>Further than a bicycle rides from one sample to the next, in metres, at any frame rate a ride is played at.</summary>
    public const float JumpDistance = 5f;

    /// <summary>
    /// Moves the recording's clock on by one input step (call it once per step) and gives the
    /// step's frame and time on it; false for a step of a ride counted from its start in which the
    /// game is held, which neither records nor plays a sample.
    /// </summary>
    public bool TryStep(long frameCount, float deltaTime, out long frame, out float time)
    {
        if (!fromRideStart)
        {
            frame = frameCount;
            time = 0f;
            return true;
        }
        frame = rideFrames;
        time = rideTime;
        if (deltaTime <= 0f) return false;
        rideFrames++;
        rideTime += deltaTime;
        return true;
    }

    /// <summary>The sample to play at a step: the last one taken by the step's time when the samples have times, else by its frame.</summary>
    public long SampleAt(long frame, float time)
    {
        if (sampleTimes.Count == 0 || sampleTimes.Count != Count) return frame / FrameSpacing;
        while (cursor + 1 < Count && sampleTimes[cursor + 1] <= time) cursor++;
        return cursor;
    }

    /// <summary>Number of complete samples.</summary>
    public int Count => movementInstructionSet.Count;

    /// <summary>
    /// The frames from one sample to the next as recording and playback use them: a
    /// <see cref="frameIncrement"/> below 1 would divide by zero, so such a recording samples every frame.
    /// </summary>
    public int FrameSpacing => Math.Max(1, frameIncrement);

    /// <summary>
    /// Notes that sample <paramref name="i"/> is being played; true when it lies further than
    /// <see cref="JumpDistance"/> from the sample played before it: the ride was put there (at the
    /// level's start point, at a checkpoint), which playback must do too rather than ease the
    /// bicycle across the level.
    /// </summary>
    public bool JumpsTo(int i)
    {
        bool jump = played >= 0 && i != played
            && (bicyclePositionTransform[i] - bicyclePositionTransform[played]).magnitude > JumpDistance;
        played = i;
        return jump;
    }

    // The ride's clock back to its start.
    private void Rewind()
    {
        rideFrames = 0;
        rideTime = 0f;
        cursor = 0;
        played = -1;
    }

    /// <summary>Empties all the lists.</summary>
    public void Clear()
    {
        Rewind();
        sampleTimes.Clear();
        axisSamples.Clear();
        bicyclePositionTransform.Clear();
        bicycleRotationTransform.Clear();
        movementInstructionSet.Clear();
        sprintInstructionSet.Clear();
        bHopInstructionSet.Clear();
    }

    /// <summary>
    /// Appends one sample, with its time on the ride's clock and the input values it used when the
    /// recording keeps them.
    /// Positions are kept to two decimals (halves to the even neighbour, so 0.125 becomes 0.12);
    /// the raw axis readings are truncated towards zero.
    /// </summary>
    public void Append(Vector3 position, Quaternion rotation, float rawHorizontal, float rawVertical, bool sprint, int bunnyHop, float? time = null, RecordedAxes? axes = null)
    {
        if (time is float t) sampleTimes.Add(t);
        if (axes is RecordedAxes a) axisSamples.Add(a);
        bicyclePositionTransform.Add(new Vector3(Round2(position.x), Round2(position.y), Round2(position.z)));
        bicycleRotationTransform.Add(rotation);
        movementInstructionSet.Add(new Vector2Int((int)rawHorizontal, (int)rawVertical));
        sprintInstructionSet.Add(sprint);
        bHopInstructionSet.Add(bunnyHop);
    }

    /// <summary>Replaces the recording with a copy of another one's samples and frame spacing.</summary>
    public void CopySamplesFrom(WayPointSystem other)
    {
        Rewind();
        sampleTimes = new List<float>(other.sampleTimes);
        axisSamples = new List<RecordedAxes>(other.axisSamples);
        frameIncrement = other.frameIncrement;
        bicyclePositionTransform = new List<Vector3>(other.bicyclePositionTransform);
        bicycleRotationTransform = new List<Quaternion>(other.bicycleRotationTransform);
        movementInstructionSet = new List<Vector2Int>(other.movementInstructionSet);
        sprintInstructionSet = new List<bool>(other.sprintInstructionSet);
        bHopInstructionSet = new List<int>(other.bHopInstructionSet);
    }

    private static float Round2(float v) => MathF.Round(v * 100f, MidpointRounding.ToEven) * 0.01f;
}
