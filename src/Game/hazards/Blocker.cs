namespace HazardRide.Game.Hazards;

using HazardRide.Platform.Core;
using HazardRide.Platform.Physics;
using HazardRide.Platform.Tween;

/// <summary>
/// A block that sinks to <see cref="target_down"/> and rises to <see cref="target_up"/> for as
/// long as it exists, resting 0.5 s at either end: a cycle of 2 × <see cref="speed"/> + 1 s. Its
/// collider is on only while it rises and rests at the top, so only then can it be touched; a hit
/// slams the rider down along the block's own down axis and does not stop the movement.
/// </summary>
public class Blocker : Obstacles
{
    /// <summary>Seconds each leg of the movement lasts.</summary>
    public float speed = 1f;
    public Ease ease = Ease.InOutSine;
    public Transform? target_up;
    public Transform? target_down;
    private Collider col = null!;

    /// <summary>Seconds the block rests at either end.</summary>
    public const float RestSeconds = 0.5f;

    private static readonly WaitSeconds Rest = new(RestSeconds);
    // Made once, so that a leg starting costs only its tween.
    private Action? upArrived, downArrived;

    protected override void OnStart()
    {
        base.OnStart();
        col = Required(GetComponent<Collider>(), "the blocker's collider (col)");
        DownLeg();
    }

    /// <summary>Switches the collider off and sinks to the lower target, then rests and rises.</summary>
    public void DownLeg()
    {
        col.Enabled = false;
        Transform.MoveTo(Required(target_down, "the lowered position (target_down)").Position, speed).SetEase(ease).OnComplete(downArrived ??= () => StartRoutine(RestThen(up: true)));
    }

    /// <summary>Switches the collider on and rises to the upper target, then rests and sinks.</summary>
    public void UpLeg()
    {
        col.Enabled = true;
        Transform.MoveTo(Required(target_up, "the raised position (target_up)").Position, speed).SetEase(ease).OnComplete(upArrived ??= () => StartRoutine(RestThen(up: false)));
    }

    private IEnumerator<object?> RestThen(bool up)
    {
        yield return Rest;
        if (up) UpLeg();
        else DownLeg();
    }

    public override void Hurdles()
    {
        forc_direction = -Transform.Up;
        base.Hurdles();
    }
}
