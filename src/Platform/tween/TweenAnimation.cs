namespace HazardRide.Platform.Tween;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// A tween set up in the scene: what to change, to which value, how long, with which curve, delay
/// and loops. It plays when enabled if <see cref="AutoPlay"/> is set, or when asked through
/// <see cref="Play"/> / <see cref="Restart"/>. The pose it starts from the first time it plays is
/// its origin: every later play starts from the origin again, so replaying repeats the same
/// motion. Disabling the component (or deactivating its object) stops the tween where it is.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    /// <summary>What is changed.</summary>
    public TweenKind Kind = TweenKind.Move;

    /// <summary>The transform that moves; empty means this object's own.</summary>
    public Transform? Animated;

    /// <summary>The end value: a position, a scale, or Euler angles.</summary>
    public Vector3 EndValue;

    /// <summary>
    /// When set, <see cref="EndValue"/> is added to the origin: a move or scale by that much, or
    /// a turn by those angles about the own axes (more than 360° spins round).
    /// </summary>
    public bool Relative;

    /// <summary>Seconds one loop lasts.</summary>
    public float Duration = 1f;
    public Ease Ease = Tween.DefaultEase;
    /// <summary>Seconds to wait after each start before moving.</summary>
    public float Delay;
    /// <summary>Times to play (1 once, −1 for ever).</summary>
    public int Loops = 1;
    public LoopType LoopType = LoopType.Restart;
    /// <summary>Play whenever the component becomes enabled.</summary>
    public bool AutoPlay = true;
    /// <summary>Run on real time instead of game time.</summary>
    public bool RealTime;

    /// <summary>Invoked when a play reaches its end.</summary>
    public EventList OnCompleted = new();

    private Tween? tween;
    private bool hasOrigin;
    private Vector3 originPosition, originScale;
    private Quaternion originRotation;

    /// <summary>True while the tween waits for its delay or moves.</summary>
    public bool IsPlaying => tween is not null && tween.IsActive;

    /// <summary>The running tween, if any.</summary>
    public Tween? Current => tween;

    /// <summary>Starts playing from the origin, unless already playing.</summary>
    public void Play()
    {
        if (!IsPlaying) Begin();
    }

    /// <summary>Starts again from the origin, also when playing.</summary>
    public void Restart()
    {
        tween?.Kill();
        Begin();
    }

    /// <summary>Stops where it is; no completion.</summary>
    public void Kill()
    {
        tween?.Kill();
        tween = null;
    }

    protected internal override void OnEnabled()
    {
        if (AutoPlay) Play();
    }

    protected internal override void OnDisabled() => Kill();

    protected internal override void OnDestroyed() => Kill();

    protected internal override void OnCloned()
    {
        tween = null;
        hasOrigin = false;
    }

    private void Begin()
    {
        // Unset means this object; a set but destroyed transform is kept, and its tween ends quietly.
        Transform t = Animated is null ? Transform : Animated;
        if (!hasOrigin)
        {
            originPosition = t.LocalPosition;
            originRotation = t.LocalRotation;
            originScale = t.LocalScale;
            hasOrigin = true;
        }
        else Rewind(t);

        tween = Kind switch
        {
            TweenKind.Move => t.MoveTo(Relative ? t.Position + EndValue : EndValue, Duration),
            TweenKind.LocalMove => t.LocalMoveTo(Relative ? t.LocalPosition + EndValue : EndValue, Duration),
            TweenKind.Scale => t.ScaleTo(Relative ? t.LocalScale + EndValue : EndValue, Duration),
            TweenKind.Rotate when Relative => t.RotateBy(EndValue, Duration),
            TweenKind.LocalRotate when Relative => t.RotateBy(EndValue, Duration),
            TweenKind.Rotate => t.RotateTo(EndValue, Duration),
            TweenKind.LocalRotate => t.LocalRotateTo(EndValue, Duration),
            _ => throw new InvalidOperationException($"unknown tween kind {Kind}"),
        };
        tween.SetEase(Ease).SetDelay(Delay).SetLoops(Loops, LoopType).SetRealTime(RealTime).OnComplete(OnCompleted.Invoke);
    }

    private void Rewind(Transform t)
    {
        switch (Kind)
        {
            case TweenKind.Move or TweenKind.LocalMove: t.LocalPosition = originPosition; break;
            case TweenKind.Scale: t.LocalScale = originScale; break;
            default: t.LocalRotation = originRotation; break;
        }
    }
}
