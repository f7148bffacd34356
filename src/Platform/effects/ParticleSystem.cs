namespace HazardRide.Platform.Effects;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// A particle effect: emits particles over time and in bursts during passes of <see cref="Duration"/>
/// seconds (repeating when <see cref="Looping"/>), moves them with their start speed, gravity and drag,
/// and shapes their size and colour over their life. Simulated by the engine's
/// <see cref="ParticleWorld"/> after the per-frame steps; drawn by the renderer from
/// <see cref="Particles"/>. Particle storage is made once for <see cref="MaxParticles"/>, so a running
/// effect allocates nothing.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Upper limit of <see cref="MaxParticles"/>.</summary>
    public const int ParticleLimit = 100_000;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float time, emitCarry;
    private bool playing, emitting;
    private uint rng = 0x2545F491u;
    private float duration = 5f, emissionRate = 10f, shapeAngle = 25f, shapeRadius, drag, gravityModifier;
    private int maxParticles = 1000;
    private ValueRange startLifetime = 5f, startSpeed = 5f, startSize = 1f;
    private List<ParticleBurst> bursts = new();

    /// <summary>Seconds in one pass of emission (bursts are timed within it). Must be positive.</summary>
    public float Duration { get => duration; set => duration = Positive(value, nameof(Duration)); }

    /// <summary>Passes repeat until <see cref="Stop"/>; otherwise emission ends after one pass.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Plays each time the system becomes enabled, the first time included.</summary>
    public bool PlayOnCreate { get; set; } = true;

    /// <summary>Seconds each particle lives (picked per particle); a particle given 0 or less is not born.</summary>
    public ValueRange StartLifetime { get => startLifetime; set => startLifetime = Finite(value, nameof(StartLifetime)); }

    /// <summary>Speed along the emission direction at birth, units per second.</summary>
    public ValueRange StartSpeed { get => startSpeed; set => startSpeed = Finite(value, nameof(StartSpeed)); }

    /// <summary>Diameter at birth, world units.</summary>
    public ValueRange StartSize { get => startSize; set => startSize = Finite(value, nameof(StartSize)); }

    public Color StartColor { get; set; } = Color.white;

    /// <summary>Share of <see cref="ParticleWorld.Gravity"/> applied (0: none, 1: full, negative: rises).</summary>
    public float GravityModifier { get => gravityModifier; set => gravityModifier = FiniteValue(value, nameof(GravityModifier)); }

    /// <summary>Share of speed lost per second (0: none).</summary>
    public float Drag { get => drag; set => drag = MathF.Max(0f, FiniteValue(value, nameof(Drag))); }

    /// <summary>Most particles alive at once; emission beyond it is dropped. 0..<see cref="ParticleLimit"/>.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            if (value < 0 || value > ParticleLimit) throw new ArgumentOutOfRangeException(nameof(MaxParticles), value, $"max particles must be 0..{ParticleLimit}");
            maxParticles = value;
            if (count > value) count = value;
            if (particles.Length != 0 && particles.Length != value) Array.Resize(ref particles, value);
        }
    }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get => emissionRate; set => emissionRate = MathF.Max(0f, FiniteValue(value, nameof(EmissionRate))); }

    /// <summary>Bursts of each pass.</summary>
    public List<ParticleBurst> Bursts { get => bursts; set => bursts = value ?? new(); }

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    /// <summary>Half-angle of the cone in degrees, 0..180 (180 sends particles every way).</summary>
    public float ShapeAngle { get => shapeAngle; set => shapeAngle = Maths.Clamp(FiniteValue(value, nameof(ShapeAngle)), 0f, 180f); }

    /// <summary>Radius of the cone's base disc or of the sphere.</summary>
    public float ShapeRadius { get => shapeRadius; set => shapeRadius = MathF.Max(0f, FiniteValue(value, nameof(ShapeRadius))); }

    /// <summary>Multiplies the start size over the life; none keeps it.</summary>
    public ParticleCurve? SizeOverLifetime { get; set; }

    /// <summary>Multiplies the start colour over the life; none keeps it.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>A hint for the renderer: add the particles' light (sparks, fire, flashes) instead of blending them over (smoke, dust).</summary>
    public bool AdditiveBlend { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping pass has ended and its last particle died.</summary>
    public bool IsPlaying => playing;

    /// <summary>True while particles are still being emitted.</summary>
    public bool IsEmitting => playing && emitting;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => count;

    /// <summary>Seconds into the current pass.</summary>
    public float PlaybackTime => time;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts a pass from its beginning; a system already emitting goes on undisturbed. Live particles are kept.</summary>
    public void Play()
    {
        if (IsEmitting) return;
        playing = emitting = true;
        time = 0f;
        emitCarry = 0f;
    }

    /// <summary>Stops emitting; live particles fly on to the end of their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits particles now, playing or not (up to <see cref="MaxParticles"/>).</summary>
    public void Emit(int number)
    {
        if (number <= 0) return;
        var frame = new EmitterFrame(Transform, SimulationSpace == SimulationSpace.Local);
        for (int i = 0; i < number; i++) EmitOne(in frame);
    }

    // Seeded by the particle world, not the engine's random source, so effects never shift the game's random draws.
    protected internal override void OnCreate() => rng = ParticleWorld.Of(Engine.Current).NextSeed();

    protected internal override void OnEnabled()
    {
        ParticleWorld.Of(Engine.Current).Register(this);
        if (PlayOnCreate) Play();
    }

    protected internal override void OnDisabled() => Engine.Current.TryService<ParticleWorld>()?.Unregister(this);

    protected internal override void OnCloned()
    {
        // The copy must not share the original's particle storage.
        particles = Array.Empty<Particle>();
        count = 0;
        playing = emitting = false;
        time = emitCarry = 0f;
    }

    internal void Simulate(float dt, Vector3 gravity)
    {
        if (count == 0 && !playing) return;
        var frame = new EmitterFrame(Transform, SimulationSpace == SimulationSpace.Local);
        Vector3 g = gravity * gravityModifier;
        if (frame.Local) g = Quaternion.Inverse(frame.Rotation) * g;
        Vector3 dv = g * dt;
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i--] = particles[--count];
                continue;
            }
            p.velocity = (p.velocity + dv) * keep;
            p.simPosition += p.velocity * dt;
            Refresh(ref p, in frame);
        }
        if (emitting) EmitFor(dt, in frame);
        if (playing && !emitting && count == 0) playing = false;
    }

    private void EmitFor(float dt, in EmitterFrame frame)
    {
        float remaining = dt;
        // A frame longer than many short passes still ends; the cap only guards absurd settings.
        for (int pass = 0; pass < 64 && remaining > 0f && emitting; pass++)
        {
            float t0 = time;
            float t1 = MathF.Min(t0 + remaining, duration);
            float span = t1 - t0;
            emitCarry += emissionRate * span;
            int n = (int)emitCarry;
            emitCarry -= n;
            for (int i = 0; i < n; i++) EmitOne(in frame);
            for (int b = 0; b < bursts.Count; b++)
            {
                var burst = bursts[b];
                int cycles = Math.Max(1, burst.Cycles);
                for (int c = 0; c < cycles; c++)
                {
                    float at = MathF.Max(0f, burst.Time + c * MathF.Max(0f, burst.Interval));
                    if (at >= t0 && at < t1)
                        for (int k = 0; k < burst.Count; k++) EmitOne(in frame);
                }
            }
            remaining -= span;
            time = t1;
            if (time >= duration)
            {
                if (Looping) time = 0f;
                else emitting = false;
            }
        }
    }

    private void EmitOne(in EmitterFrame frame)
    {
        if (count >= maxParticles) return;
        if (particles.Length != maxParticles) Array.Resize(ref particles, maxParticles);
        float lifetime = startLifetime.At(NextFloat());
        if (!(lifetime > 0f)) return;

        Vector3 dir, pos;
        if (Shape == EmitterShape.Sphere)
        {
            dir = RandomDirection(-1f);
            pos = dir * (shapeRadius * MathF.Cbrt(NextFloat()));
        }
        else
        {
            dir = RandomDirection(MathF.Cos(shapeAngle * Maths.Deg2Rad));
            float r = shapeRadius * MathF.Sqrt(NextFloat()), a = NextFloat() * 2f * MathF.PI;
            pos = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f);
        }
        Vector3 vel = dir * startSpeed.At(NextFloat());

        ref var p = ref particles[count++];
        p.age = 0f;
        p.lifetime = lifetime;
        p.startSize = startSize.At(NextFloat());
        p.startColor = StartColor;
        if (frame.Local) { p.simPosition = pos; p.velocity = vel; }
        else { p.simPosition = frame.ToWorld(pos); p.velocity = frame.Rotation * vel; }
        Refresh(ref p, in frame);
    }

    private void Refresh(ref Particle p, in EmitterFrame frame)
    {
        float life = p.age / p.lifetime;
        p.size = SizeOverLifetime is { } curve ? p.startSize * curve.Evaluate(life) : p.startSize;
        p.color = ColorOverLifetime is { } gradient ? p.startColor * gradient.Evaluate(life) : p.startColor;
        p.position = frame.Local ? frame.ToWorld(p.simPosition) : p.simPosition;
    }

    // A direction about +z whose angle from it has a cosine of at least minCos, spread evenly over that cap.
    private Vector3 RandomDirection(float minCos)
    {
        float z = 1f - NextFloat() * (1f - minCos);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float a = NextFloat() * 2f * MathF.PI;
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    private float NextFloat()
    {
        if (rng == 0) rng = 0x2545F491u;
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (1f / (1 << 24));
    }

    private static float Positive(float v, string name) =>
        float.IsFinite(v) && v > 0f ? v : throw new ArgumentOutOfRangeException(name, v, $"{name} must be a positive number of seconds");

    private static float FiniteValue(float v, string name) =>
        float.IsFinite(v) ? v : throw new ArgumentException($"{name} must be a finite number, got {v}");

    private static ValueRange Finite(ValueRange v, string name) =>
        v.IsFinite ? v : throw new ArgumentException($"{name} must be finite, got {v}");

    /// <summary>The emitter's pose, read once per step.</summary>
    private readonly struct EmitterFrame
    {
        public readonly Vector3 Origin, Scale;
        public readonly Quaternion Rotation;
        public readonly bool Local;

        public EmitterFrame(Transform t, bool local)
        {
            Origin = t.Position;
            Rotation = t.Rotation;
            Scale = t.LossyScale;
            Local = local;
        }

        public Vector3 ToWorld(Vector3 p) => Origin + Rotation * Vector3.Scale(Scale, p);
    }
}
