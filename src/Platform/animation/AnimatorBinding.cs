namespace HazardRide.Platform.Animation;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// An animator's link from its controller's clips to the bones of its figure, with the pose
/// buffers it samples into. Rebuilt when the controller or one of its clips changes.
/// </summary>
internal sealed class AnimatorBinding
{
    public int ControllerVersion;
    public int[] ClipVersions = Array.Empty<int>();
    public AnimationClip?[] Clips = Array.Empty<AnimationClip?>();
    public Transform?[] Bones = Array.Empty<Transform?>();
    public Vector3[] RestPosition = Array.Empty<Vector3>();
    public Quaternion[] RestRotation = Array.Empty<Quaternion>();
    public bool[] WritesPosition = Array.Empty<bool>(), WritesRotation = Array.Empty<bool>();
    /// <summary>Per state, per track of its clip: the bone slot, or −1 when the bone is missing.</summary>
    public int[][] TrackBones = Array.Empty<int[]>();
    public Vector3[] Position = Array.Empty<Vector3>(), FromPosition = Array.Empty<Vector3>();
    public Quaternion[] Rotation = Array.Empty<Quaternion>(), FromRotation = Array.Empty<Quaternion>();
    /// <summary>True once a pose was written, so the buffers hold the figure's last output.</summary>
    public bool HasOutput;

    public bool IsCurrent(AnimatorController c)
    {
        if (ControllerVersion != c.Version) return false;
        var states = c.States;
        for (int i = 0; i < Clips.Length; i++)
        {
            var clip = states[i].Clip;
            if (!ReferenceEquals(clip, Clips[i]) || (clip is not null && clip.Version != ClipVersions[i])) return false;
        }
        return true;
    }

    /// <summary>Binds every track of every state's clip below <paramref name="root"/>; bones already known keep their rest pose.</summary>
    public static AnimatorBinding Build(AnimatorController controller, Transform root, AnimatorBinding? previous, Action<string> warnMissing)
    {
        var b = new AnimatorBinding { ControllerVersion = controller.Version };
        var states = controller.States;
        b.Clips = new AnimationClip?[states.Count];
        b.ClipVersions = new int[states.Count];
        b.TrackBones = new int[states.Count][];
        var slots = new Dictionary<Transform, int>(ReferenceEqualityComparer.Instance);
        var bones = new List<Transform>();
        var writesPos = new List<bool>();
        var writesRot = new List<bool>();
        var byPath = new Dictionary<string, Transform?>(StringComparer.Ordinal);

        for (int s = 0; s < states.Count; s++)
        {
            var clip = states[s].Clip;
            b.Clips[s] = clip;
            b.ClipVersions[s] = clip?.Version ?? 0;
            var tracks = clip?.TrackList;
            var map = new int[tracks?.Count ?? 0];
            for (int k = 0; k < map.Length; k++)
            {
                var track = tracks![k];
                if (!byPath.TryGetValue(track.Path, out var bone))
                {
                    bone = Resolve(root, track.Path);
                    byPath[track.Path] = bone;
                    if (bone is null) warnMissing(track.Path);
                }
                if (bone is null) { map[k] = -1; continue; }
                if (!slots.TryGetValue(bone, out int slot))
                {
                    slot = bones.Count;
                    slots[bone] = slot;
                    bones.Add(bone);
                    writesPos.Add(false);
                    writesRot.Add(false);
                }
                writesPos[slot] |= track.HasPosition;
                writesRot[slot] |= track.HasRotation;
                map[k] = slot;
            }
            b.TrackBones[s] = map;
        }

        int n = bones.Count;
        b.Bones = bones.ToArray();
        b.WritesPosition = writesPos.ToArray();
        b.WritesRotation = writesRot.ToArray();
        b.RestPosition = new Vector3[n];
        b.RestRotation = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            int old = previous is null ? -1 : Array.IndexOf(previous.Bones, bones[i]);
            if (old >= 0) { b.RestPosition[i] = previous!.RestPosition[old]; b.RestRotation[i] = previous.RestRotation[old]; }
            else { b.RestPosition[i] = bones[i].LocalPosition; b.RestRotation[i] = bones[i].LocalRotation; }
        }
        b.Position = new Vector3[n]; b.FromPosition = new Vector3[n];
        b.Rotation = new Quaternion[n]; b.FromRotation = new Quaternion[n];
        return b;
    }

    /// <summary>A path below the root; a bare name with no child of that name is looked for anywhere below.</summary>
    internal static Transform? Resolve(Transform root, string path)
    {
        var t = root.Find(path);
        if (t is null && !path.Contains('/'))
        {
            t = root.FindDeep(path);
            if (ReferenceEquals(t, root)) t = null;
        }
        return t;
    }
}
