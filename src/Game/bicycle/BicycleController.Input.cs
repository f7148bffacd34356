namespace HazardRide.Game.Bicycle;

using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;

public sealed partial class BicycleController
{
    private void SetUpInput()
    {
        var w = wayPointSystem;
        if (w.recordingState is RecordingState.DoNothing or RecordingState.Record) w.Clear();
        var m = mobileControls;
        m.forward = FindButton("Forward");
        m.backward = FindButton("Backward");
        m.left = FindButton("Left");
        m.right = FindButton("Right");
        m.sprint = FindButton("Sprint");
        m.bHop = FindButton("BHop");
    }

    private static MobileButtonHandler? FindButton(string name)
    {
        var o = Scenes.FindObject(name);
        return o ? o!.GetComponent<MobileButtonHandler>() : null;
    }

    /// <summary>The input step: turns keys, on-screen buttons or a recorded ride into the input values, first thing every frame.</summary>
    public void ApplyCustomInput()
    {
        switch (wayPointSystem.recordingState)
        {
            case RecordingState.DoNothing:
            case RecordingState.Record:
                ReadControls();
                break;
            case RecordingState.Playback:
                PlayBack();
                break;
        }
    }

    private void ReadControls()
    {
        CustomInput("Horizontal", ref customSteerAxis, 5f, 5f);
        CustomInput("Vertical", ref customAccelerationAxis, 1f, 1f);
        CustomInput("Horizontal", ref customLeanAxis, 1f, 1f);
        rawCustomAccelerationAxis = Input.GetAxisRaw("Vertical");

        // Keys and buttons act on the same axes one after the other; where a button pair is
        // present its decay undoes what a key added, so the buttons decide.
        var m = mobileControls;
        if (m.forward && m.backward)
        {
            int n = m.forward!.buttonPressed + m.backward!.buttonPressed;
            MobileInput(n, ref customAccelerationAxis, 1f, 1f);
            rawCustomAccelerationAxis = 2 * n;
        }
        if (m.right && m.left)
        {
            int n = m.right!.buttonPressed + m.left!.buttonPressed;
            MobileInput(n, ref customSteerAxis, 5f, 5f);
            MobileInput(n, ref customLeanAxis, 1f, 1f);
        }
        sprint = m.sprint ? m.sprint!.buttonPressed == 1 : Input.GetKey(KeyCode.LeftShift);

        if (m.bHop)
        {
            int p = m.bHop!.buttonPressed;
            bunnyHopInputState = m.prevBHopInput == 1 && p == 0 ? -1 : p;
            m.prevBHopInput = p;
        }
        else
        {
            bunnyHopInputState = Input.GetKey(KeyCode.Space) ? 1 : Input.GetKeyUp(KeyCode.Space) ? -1 : 0;
        }

        var w = wayPointSystem;
        if (w.recordingState == RecordingState.Record && w.TryStep(Time.FrameCount, Time.DeltaTime, out long f, out float t) && f % w.FrameSpacing == 0)
            w.Append(Transform.Position, Transform.Rotation, Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"), sprint, bunnyHopInputState,
                w.fromRideStart ? t : null,
                // A ride counted from its start keeps the axes as they were used, so playback moves
                // them as they moved, whatever pressed: keys and buttons together move them faster
                // than one recorded key would, and the on-screen buttons leave the keys' axes at 0.
                w.fromRideStart ? new RecordedAxes(customSteerAxis, customAccelerationAxis, customLeanAxis, rawCustomAccelerationAxis) : null);
    }

    /// <summary>Seconds in which playback of a ride counted from its start takes the bicycle back to its recorded path.</summary>
    public const float RecordedPathHold = 0.1f;

    private void PlayBack()
    {
        var w = wayPointSystem;
        int step = w.FrameSpacing;
        if (!w.TryStep(Time.FrameCount, Time.DeltaTime, out long f, out float time)) return;
        long idx = w.SampleAt(f, time);
        if (idx >= w.Count - 1) return;
        int i = (int)idx;
        // A ride counted from its start is held to its recorded path within a tenth of a second:
        // the physics between two frames differs a little at another frame rate, and a ride that
        // only eases back over a second or so drifts off its line and misses what it met.
        float t = w.fromRideStart ? Maths.Clamp01(Time.DeltaTime / RecordedPathHold) : step * Time.DeltaTime;
        var frame = Transform;
        if (w.fromRideStart && w.JumpsTo(i))
        {
            // The recorded ride was put here, at rest (its start, a respawn): so is this one.
            frame.SetPositionAndRotation(w.bicyclePositionTransform[i], w.bicycleRotationTransform[i]);
            rb.Velocity = Vector3.zero;
            rb.AngularVelocity = Vector3.zero;
        }
        else
        {
            frame.Position = Vector3.Lerp(frame.Position, w.bicyclePositionTransform[i], t);
            frame.Rotation = Quaternion.Lerp(frame.Rotation, w.bicycleRotationTransform[i], t);
        }
        if (w.HasAxes)
        {
            var a = w.axisSamples[i];
            customSteerAxis = a.Steer;
            customAccelerationAxis = a.Accelerate;
            customLeanAxis = a.Lean;
            rawCustomAccelerationAxis = a.RawAccelerate;
        }
        else
        {
            Vector2Int sample = w.movementInstructionSet[i];
            WayPointInput(sample.x, ref customSteerAxis, 5f, 5f);
            WayPointInput(sample.y, ref customAccelerationAxis, 1f, 1f);
            WayPointInput(sample.x, ref customLeanAxis, 1f, 1f);
            rawCustomAccelerationAxis = sample.y;
        }
        sprint = w.sprintInstructionSet[i];
        bunnyHopInputState = w.bHopInstructionSet[i];
    }

    /// <summary>Eases an axis towards the raw reading of a named input axis.</summary>
    public float CustomInput(string axisName, ref float axis, float sensitivity, float gravity, bool isRaw = false) =>
        Smooth(Input.GetAxisRaw(axisName), ref axis, sensitivity, gravity, isRaw);

    /// <summary>Eases an axis by the sum of an on-screen button pair; a button counts twice.</summary>
    public float MobileInput(float number, ref float axis, float sensitivity, float gravity, bool isRaw = false) =>
        Smooth(2f * number, ref axis, sensitivity, gravity, isRaw);

    /// <summary>Eases an axis by a recorded reading.</summary>
    public float WayPointInput(float number, ref float axis, float sensitivity, float gravity, bool isRaw = false) =>
        Smooth(number, ref axis, sensitivity, gravity, isRaw);

    /// <summary>
    /// The shared smoothing. It runs on unscaled time, so the axes keep moving while the game is
    /// paused.
    /// </summary>
    internal static float Smooth(float r, ref float axis, float sensitivity, float gravity, bool isRaw)
    {
        float u = Time.UnscaledDeltaTime;
        if (isRaw) axis = r;
        else if (r != 0f) axis = Maths.Clamp(axis + r * sensitivity * u, -1f, 1f);
        else axis = Maths.Clamp01(MathF.Abs(axis) - gravity * u) * Maths.Sign(axis);
        return axis;
    }
}
