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

    /// <summary>Number of complete samples.</summary>
    public int Count => movementInstructionSet.Count;

    /// <summary>
    /// The frames from one sample to the next as recording and playback use them: a
    /// <see cref="frameIncrement"/> below 1 would divide by zero, so such a recording samples every frame.
    /// </summary>
    public int FrameSpacing => Math.Max(1, frameIncrement);

    /// <summary>Empties all five lists.</summary>
    public void Clear()
    {
        bicyclePositionTransform.Clear();
        bicycleRotationTransform.Clear();
        movementInstructionSet.Clear();
        sprintInstructionSet.Clear();
        bHopInstructionSet.Clear();
    }

    /// <summary>
    /// Appends one sample. Positions are kept to two decimals (halves to the even neighbour, so
    /// 0.125 becomes 0.12); the raw axis readings are truncated towards zero.
    /// </summary>
    public void Append(Vector3 position, Quaternion rotation, float rawHorizontal, float rawVertical, bool sprint, int bunnyHop)
    {
        bicyclePositionTransform.Add(new Vector3(Round2(position.x), Round2(position.y), Round2(position.z)));
        bicycleRotationTransform.Add(rotation);
        movementInstructionSet.Add(new Vector2Int((int)rawHorizontal, (int)rawVertical));
        sprintInstructionSet.Add(sprint);
        bHopInstructionSet.Add(bunnyHop);
    }

    /// <summary>Replaces the recording with a copy of another one's samples and frame spacing.</summary>
    public void CopySamplesFrom(WayPointSystem other)
    {
        frameIncrement = other.frameIncrement;
        bicyclePositionTransform = new List<Vector3>(other.bicyclePositionTransform);
        bicycleRotationTransform = new List<Quaternion>(other.bicycleRotationTransform);
        movementInstructionSet = new List<Vector2Int>(other.movementInstructionSet);
        sprintInstructionSet = new List<bool>(other.sprintInstructionSet);
        bHopInstructionSet = new List<int>(other.bHopInstructionSet);
    }

    private static float Round2(float v) => MathF.Round(v * 100f, MidpointRounding.ToEven) * 0.01f;
}
