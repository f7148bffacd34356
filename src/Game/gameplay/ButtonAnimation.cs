namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Press effect of a button: <see cref="Go"/> shrinks it to <see cref="factor"/> of its size and it
/// grows back by <see cref="speed"/> each physics step (each step length of real time while the
/// game stands at time scale 0) until it is at least its size again. Hidden half-way, it is back
/// at its size when it shows again.
/// </summary>
public class ButtonAnimation : Behaviour
{
    private float initial_size_x;
    private float initial_size_y;
    public float factor = 0.5f;
    public float speed = 1.15f;
    private bool GO;
    private float pausedTime;

    protected override void OnCreate()
    {
        initial_size_x = Transform.LocalScale.x;
        initial_size_y = Transform.LocalScale.y;
    }

    public void Go()
    {
        GO = true;
        Transform.LocalScale = new Vector3(factor * initial_size_x, factor * initial_size_y, 1f);
    }

    // A press cut short by hiding the button (Resume closes the panel it sits on) must not leave
    // it shrunk for the next time it shows.
    protected override void OnDisabled()
    {
        if (!GO) return;
        GO = false;
        Transform.LocalScale = new Vector3(initial_size_x, initial_size_y, 1f);
    }

    protected override void OnPhysicsStep()
    {
        if (GO) Grow();
    }

    // At time scale 0 no physics step comes, yet buttons are pressed then (the pause button, the
    // pause panel's): they spring back all the same, one step per step length of real time.
    protected override void OnFrame()
    {
        if (!GO || Time.TimeScale > 0f) { pausedTime = 0f; return; }
        pausedTime += Time.UnscaledDeltaTime;
        for (; GO && pausedTime >= Time.FixedDeltaTime; pausedTime -= Time.FixedDeltaTime) Grow();
    }

    private void Grow()
    {
        var scale = Transform.LocalScale;
        if (scale.y < initial_size_y)
        {
            Transform.LocalScale = new Vector3(scale.x * speed, scale.y * speed, 1f);
        }
        else
        {
            Transform.LocalScale = new Vector3(initial_size_x, initial_size_y, 1f);
            GO = false;
        }
    }
}
