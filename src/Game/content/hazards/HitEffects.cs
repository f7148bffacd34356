namespace HazardRide.Game.Content.Hazards;

using HazardRide.Platform.Core;
using HazardRide.Platform.Effects;
using HazardRide.Platform.Mathematics;

/// <summary>
/// The particle effects of hazard hits: three kinds of impact (sparks, a dust cloud, flying
/// chips) to choose from at random, and the blast of a mine or bomb (flash, fireball, sparks,
/// debris and smoke, played as one effect). All stay in the world once emitted, so a swinging
/// or rolling hazard leaves them where the hit was.
/// </summary>
internal static class HitEffects
{
    /// <summary>One burst of particles: how many, how long they live, how fast and big, their colour and how they move.</summary>
    private sealed record Burst(string Name, int Count, ValueRange Lifetime, ValueRange Speed, ValueRange Size, Color Color, bool Additive)
    {
        /// <summary>Out of a ball of this radius in every direction; with <see cref="Cone"/> set, in a cone upwards instead.</summary>
        public float Radius { get; init; }
        /// <summary>Half-angle of an upward cone (degrees); 0 sends them every way.</summary>
        public float Cone { get; init; }
        public float Gravity { get; init; }
        public float Drag { get; init; }
        /// <summary>Seconds after the effect starts.</summary>
        public float At { get; init; }
        public ParticleCurve? Grow { get; init; }
        /// <summary>Colour over the particle's life; without one the particle fades out, unless it is solid.</summary>
        public ColorGradient? Colors { get; init; }
        /// <summary>Chips and debris stay opaque to the end.</summary>
        public bool Solid { get; init; }
    }

    private static readonly ColorGradient Fade = ColorGradient.FadeOut(Color.white);

    /// <summary>The three impact effects at a point of the hazard, the chips in the hazard's colour.</summary>
    public static ParticleSystem[] Impacts(Transform parent, Vector3 at, Color chips) =>
    [
        Make(parent, at, new Burst("Hit sparks", 45, new(0.25f, 0.6f), new(4f, 9f), new(0.05f, 0.12f), new(1f, 0.85f, 0.35f), Additive: true)
            { Radius = 0.2f, Gravity = 1f, Drag = 1.5f }),
        Make(parent, at, new Burst("Hit dust", 18, new(0.8f, 1.5f), new(0.8f, 2.5f), new(0.5f, 0.9f), new(0.78f, 0.66f, 0.5f, 0.8f), Additive: false)
            { Radius = 0.35f, Gravity = -0.05f, Drag = 2f, Grow = ParticleCurve.Linear(0.6f, 2f) }),
        Make(parent, at, new Burst("Hit chips", 16, new(0.9f, 1.4f), new(3f, 6.5f), new(0.09f, 0.2f), chips, Additive: false)
            { Radius = 0.2f, Cone = 55f, Gravity = 1.6f, Solid = true }),
    ];

    /// <summary>A blast at a point: the fireball, with the flash, sparks, debris and smoke under it.</summary>
    public static ParticleSystem Blast(Transform parent, Vector3 at, float scale)
    {
        var fire = Make(parent, at, new Burst("Blast", 60, new(0.35f, 0.8f), new(1.5f * scale, 5f * scale), new(0.7f * scale, 1.5f * scale), new(1f, 0.62f, 0.2f), Additive: true)
        {
            Radius = 0.4f * scale, Gravity = -0.3f, Drag = 2.5f, Grow = ParticleCurve.Linear(0.7f, 1.8f),
            Colors = new ColorGradient((0f, new Color(1f, 1f, 0.8f)), (0.4f, new Color(1f, 0.5f, 0.15f)), (1f, new Color(0.5f, 0.1f, 0.05f, 0f))),
        });
        var f = fire.Transform;
        // One big glow, held high enough that the ground does not cut its soft disc in half.
        Make(f, new Vector3(0f, 2f * scale, 0f), new Burst("Flash", 1, 0.2f, 0f, 4f * scale, new(1f, 0.95f, 0.8f), Additive: true)
            { Grow = ParticleCurve.Linear(0.7f, 1.3f) });
        Make(f, Vector3.zero, new Burst("Blast sparks", 80, new(0.5f, 1.2f), new(6f * scale, 14f * scale), new(0.06f, 0.14f), new(1f, 0.8f, 0.3f), Additive: true)
            { Radius = 0.3f, Gravity = 1f, Drag = 1f });
        Make(f, Vector3.zero, new Burst("Debris", 24, new(1f, 1.8f), new(5f * scale, 10f * scale), new(0.1f, 0.25f), new(0.2f, 0.17f, 0.14f), Additive: false)
            { Cone = 60f, Gravity = 2f, Solid = true });
        // Smoke outlives the rest but is gone before the mine's object is switched off.
        Make(f, Vector3.zero, new Burst("Smoke", 28, new(1.4f, 2.6f), new(0.8f * scale, 3f * scale), new(1.1f * scale, 2.2f * scale), new(0.28f, 0.26f, 0.25f, 0.85f), Additive: false)
            { Radius = 0.6f * scale, At = 0.05f, Gravity = -0.12f, Drag = 1.5f, Grow = ParticleCurve.Linear(0.6f, 2.2f) });
        return fire;
    }

    /// <summary>A one-shot effect that waits to be played.</summary>
    private static ParticleSystem Make(Transform parent, Vector3 at, Burst b)
    {
        var o = new SceneObject(b.Name, parent);
        o.Transform.LocalPosition = at;
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnCreate = false;
        p.Looping = false;
        p.Duration = 0.2f;
        p.EmissionRate = 0f;
        p.SimulationSpace = SimulationSpace.World;
        p.AdditiveBlend = b.Additive;
        p.MaxParticles = b.Count;
        p.Bursts.Add(new ParticleBurst(b.At, b.Count));
        if (b.Cone > 0f)
        {
            o.Transform.LocalRotation = Quaternion.Euler(-90f, 0f, 0f);   // the cone points up
            p.Shape = EmitterShape.Cone;
            p.ShapeAngle = b.Cone;
        }
        else p.Shape = EmitterShape.Sphere;
        p.ShapeRadius = b.Radius;
        p.StartLifetime = b.Lifetime;
        p.StartSpeed = b.Speed;
        p.StartSize = b.Size;
        p.StartColor = b.Color;
        p.ColorOverLifetime = b.Colors ?? (b.Solid ? null : Fade);
        p.SizeOverLifetime = b.Grow;
        p.GravityModifier = b.Gravity;
        p.Drag = b.Drag;
        return p;
    }
}
