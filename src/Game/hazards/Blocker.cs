namespace HazardRide.Game.Hazards;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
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

    // A blocker moves for the whole level, so its legs reuse one tween and one resting routine
    // rather than making new ones twice a cycle: a running level allocates nothing.
    private Tween? leg;
    private Vector3 legEnd;
    private Action? arrived;
    private double arrivedAt = double.NaN;
    private bool upNext;
    private WaitUntil? rested;

    protected override void OnStart()
    {
        base.OnStart();
        col = Required(GetComponent<Collider>(), "the blocker's collider (col)");
        rested = new WaitUntil(() => Engine.Current.Time.GameTimeExact >= arrivedAt + RestSeconds);
        StartRoutine(Rests());
        DownLeg();
    }

    /// <summary>Switches the collider off and sinks to the lower target, then rests and rises.</summary>
    public void DownLeg()
    {
        col.Enabled = false;
        Move(Required(target_down, "the lowered position (target_down)"), thenUp: true);
    }

    /// <summary>Switches the collider on and rises to the upper target, then rests and sinks.</summary>
    public void UpLeg()
    {
        col.Enabled = true;
        Move(Required(target_up, "the raised position (target_up)"), thenUp: false);
    }

    /// <summary>A leg: from where the block is to where the target is now, over <see cref="speed"/> seconds.</summary>
    private void Move(Transform target, bool thenUp)
    {
        legEnd = target.Position;
        upNext = thenUp;
        arrivedAt = double.NaN;
        if (leg is null || leg.Duration != speed)
        {
            leg?.Kill();
            leg = NewLeg();
        }
        else leg.Restart();
        leg.SetEase(ease).OnComplete(arrived ??= () => { arrivedAt = Engine.Current.Time.GameTimeExact; });
    }

    // On its own, so the closure over the transform is made only when a tween is (not on every leg).
    private Tween NewLeg()
    {
        var t = Transform;
        return Tween.To(() => t.Position, p => t.Position = p, legEnd, (from, _, e) => Vector3.LerpUnclamped(from, legEnd, e), speed, t);
    }

    /// <summary>After each leg: wait 0.5 s of game time from the arrival, then start the other leg.</summary>
    private IEnumerator<object?> Rests()
    {
        while (true)
        {
            yield return rested;
            arrivedAt = double.NaN;
            if (upNext) UpLeg();
            else DownLeg();
        }
    }

    public override void Hurdles()
    {
        forc_direction = -Transform.Up;
        base.Hurdles();
    }
}
