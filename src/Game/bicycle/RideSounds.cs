namespace HazardRide.Game.Bicycle;

using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// What the bicycle sounds like while it is ridden, driven by the controller's state every frame:
/// tyres rolling on the ground (louder and brighter with speed, rougher over bumps, silent in the
/// air), the freewheel ticking while coasting, the chain while pedalling, a skid when braking hard
/// or sliding sideways, a thump on landing that grows with the impact, and wind with speed and air
/// time. The loops play all the time and only their volume and pitch move, smoothed so nothing
/// clicks; everything goes quiet while the game is paused, the rider is thrown off or the bicycle
/// is parked. Sits on the frame object next to <see cref="BicycleController"/>.
/// </summary>
public sealed class RideSounds : Behaviour
{
    public AudioClip? rollingClip;
    public AudioClip? freewheelClip;
    public AudioClip? chainClip;
    public AudioClip? skidClip;
    public AudioClip? windClip;
    public AudioClip? landingClip;

    /// <summary>Ticks per second of <see cref="freewheelClip"/> as recorded, and ticks per turn of the rear wheel.</summary>
    public float freewheelClipTicks = 48f;
    public float freewheelTicksPerTurn = 36f;
    /// <summary>Speed (m/s) at which the rolling noise plays at its recorded pitch.</summary>
    public float rollingPitchSpeed = 6f;
    /// <summary>Seconds each loop's volume and pitch take to follow the ride (time constant).</summary>
    public float smoothing = 0.06f;

    /// <summary>
    /// The controller's ground ray starts a metre above the frame's origin, which sits on the ground
    /// between the wheels: this much further down and the tyres are off it.
    /// </summary>
    private const float ContactDistance = 1.25f;

    private BicycleController controller = null!;
    private BicycleStatus? status;
    private AudioSource? rolling, freewheel, chain, skid, wind, landing;
    private float airTime, fallSpeed, lastGroundGap, roughness, wheelRadius = 0.3f;
    private bool wasGrounded = true, settled;

    /// <summary>Landings heard so far, and how hard the last one was (0..1).</summary>
    public int Landings { get; private set; }
    public float LastImpact { get; private set; }

    /// <summary>The volumes the loops were last sent towards.</summary>
    public (float Rolling, float Freewheel, float Chain, float Skid, float Wind) Targets { get; private set; }

    protected override void OnStart()
    {
        controller = GetComponent<BicycleController>() ?? throw new InvalidOperationException("RideSounds needs the BicycleController on its object.");
        status = GetComponent<BicycleStatus>();
        // The freewheel turns with the rear wheel: its ticks follow the ground speed over its size.
        var tyre = controller.rPhysicsWheel ? controller.rPhysicsWheel.GetComponent<SphereCollider>() : null;
        if (tyre && tyre!.Radius > 0f) wheelRadius = tyre.Radius;
        rolling = Loop(rollingClip, spatial: 1f);
        freewheel = Loop(freewheelClip, spatial: 1f);
        chain = Loop(chainClip, spatial: 1f);
        skid = Loop(skidClip, spatial: 1f);
        // The wind is around the rider's (and the player's) ears, not at the bicycle.
        wind = Loop(windClip, spatial: 0f);
        if (landingClip is not null) landing = Source(spatial: 1f);
    }

    private AudioSource Source(float spatial)
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.SpatialBlend = spatial;
        // The chase camera rides about five metres behind: full volume there, quieter when it is far.
        source.MinDistance = 6f;
        source.MaxDistance = 60f;
        return source;
    }

    private AudioSource? Loop(AudioClip? clip, float spatial)
    {
        if (clip is null) return null;
        var source = Source(spatial);
        source.Clip = clip;
        source.Loop = true;
        source.Volume = 0f;
        source.Play();
        return source;
    }

    protected override void OnFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        var rb = controller.rb;
        bool riding = rb && controller.Enabled && !(status is not null && status.dislodged) && Time.TimeScale > 0f;
        if (!riding)
        {
            Targets = default;
            Follow(dt, default, 1f, 1f, 1f, 1f, 1f);
            wasGrounded = true;
            settled = false;
            airTime = fallSpeed = 0f;
            return;
        }

        Vector3 velocity = rb.Velocity;
        float speed = velocity.magnitude;
        var frame = Transform;
        float forward = Vector3.Dot(velocity, frame.Forward);
        float sideways = MathF.Abs(Vector3.Dot(velocity, frame.Right));

        // The ray the controller cast under the frame this step: no second one is needed.
        var ground = controller.hit;
        bool grounded = ground.Collider is not null && ground.Distance < ContactDistance;
        float gap = grounded ? ground.Distance : ContactDistance;
        if (grounded && dt > 0f)
        {
            // Bumps: how fast the ground comes and goes under the wheels, smoothed.
            float bump = MathF.Min(MathF.Abs(gap - lastGroundGap) / dt, 1f);
            roughness += (bump - roughness) * Maths.Clamp01(dt / 0.15f);
        }
        lastGroundGap = gap;

        Land(grounded, velocity, dt);

        float pace = Maths.Clamp01(speed / 10f);
        float rollingVolume = grounded ? MathF.Pow(Maths.Clamp01(speed / 9f), 0.8f) * (0.2f + 0.05f * roughness) : 0f;
        float rollingPitch = 0.6f + 0.8f * Maths.Clamp01(speed / (2f * rollingPitchSpeed));

        bool pedalling = controller.rawCustomAccelerationAxis > 0f && controller.customAccelerationAxis > 0.05f;
        float turns = MathF.Abs(forward) / (2f * MathF.PI * wheelRadius);
        float tickRate = turns * freewheelTicksPerTurn;
        float freewheelVolume = !pedalling && tickRate > 4f ? 0.22f * Maths.Clamp01(tickRate / 40f) : 0f;
        float freewheelPitch = tickRate / freewheelClipTicks;

        float chainVolume = pedalling && speed > 0.3f ? 0.14f * Maths.Clamp01(0.3f + speed / 6f) : 0f;
        float chainPitch = 0.7f + 0.6f * pace;

        bool braking = controller.rawCustomAccelerationAxis < 0f && forward > 1.5f;
        float slide = MathF.Max(braking ? forward - 1.5f : 0f, sideways - 2f);
        float skidVolume = grounded && slide > 0f ? 0.4f * Maths.Clamp01(slide / 6f) : 0f;
        float skidPitch = 0.8f + 0.4f * Maths.Clamp01(speed / 8f);

        float gust = Maths.Clamp01((speed - 3f) / 14f);
        float windVolume = 0.35f * gust * gust + (grounded ? 0f : 0.15f * Maths.Clamp01(airTime / 0.6f));
        float windPitch = 0.8f + 0.5f * Maths.Clamp01(speed / 16f);

        Targets = (rollingVolume, freewheelVolume, chainVolume, skidVolume, windVolume);
        Follow(dt, Targets, rollingPitch, freewheelPitch, chainPitch, skidPitch, windPitch);
    }

    private void Land(bool grounded, Vector3 velocity, float dt)
    {
        if (!grounded)
        {
            airTime += dt;
            fallSpeed = MathF.Max(fallSpeed, -velocity.y);
        }
        else if (!wasGrounded && !settled)
        {
            // The drop onto the ground when the bicycle is placed is not a landing.
            airTime = fallSpeed = 0f;
        }
        else if (!wasGrounded)
        {
            // A wheel back on the ground after air time: the harder it came down, the louder.
            float impact = Maths.Clamp01((fallSpeed - 0.8f) / 6f);
            if (landing is not null && airTime > 0.08f && impact > 0f)
            {
                landing.Pitch = 1.1f - 0.25f * impact;
                landing.PlayOneShot(landingClip, 0.25f + 0.75f * impact);
                Landings++;
                LastImpact = impact;
            }
            airTime = fallSpeed = 0f;
        }
        wasGrounded = grounded;
        settled |= grounded;
    }

    private void Follow(float dt, (float Rolling, float Freewheel, float Chain, float Skid, float Wind) to,
        float rollingPitch, float freewheelPitch, float chainPitch, float skidPitch, float windPitch)
    {
        float k = smoothing > 0f ? 1f - MathF.Exp(-dt / smoothing) : 1f;
        Move(rolling, to.Rolling, rollingPitch, k);
        Move(freewheel, to.Freewheel, freewheelPitch, k);
        Move(chain, to.Chain, chainPitch, k);
        Move(skid, to.Skid, skidPitch, k);
        Move(wind, to.Wind, windPitch, k);
    }

    private static void Move(AudioSource? source, float volume, float pitch, float k)
    {
        if (source is null) return;
        source.Volume += (volume - source.Volume) * k;
        // The pitch holds while the loop is silent, so it does not sweep in from elsewhere.
        if (volume > 0f) source.Pitch += (Maths.Clamp(pitch, 0.25f, AudioSource.MaxPitch) - source.Pitch) * k;
    }
}
