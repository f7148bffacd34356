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
    /// <summary>The three impact effects at a point of the hazard, the chips in the hazard's colour.</summary>
    public static ParticleSystem[] Impacts(Transform parent, Vector3 at, Color chips)
    {
        var sparks = Effect(parent, "Hit sparks", at, additive: true);
        sparks.Shape = EmitterShape.Sphere;
        sparks.ShapeRadius = 0.2f;
        sparks.Bursts.Add(new ParticleBurst(0f, 45));
        sparks.StartLifetime = new ValueRange(0.25f, 0.6f);
        sparks.StartSpeed = new ValueRange(4f, 9f);
        sparks.StartSize = new ValueRange(0.05f, 0.12f);
        sparks.StartColor = new Color(1f, 0.85f, 0.35f);
        sparks.ColorOverLifetime = ColorGradient.FadeOut(Color.white);
        sparks.GravityModifier = 1f;
        sparks.Drag = 1.5f;

        var dust = Effect(parent, "Hit dust", at, additive: false);
        dust.Shape = EmitterShape.Sphere;
        dust.ShapeRadius = 0.35f;
        dust.Bursts.Add(new ParticleBurst(0f, 18));
        dust.StartLifetime = new ValueRange(0.8f, 1.5f);
        dust.StartSpeed = new ValueRange(0.8f, 2.5f);
        dust.StartSize = new ValueRange(0.5f, 0.9f);
        dust.SizeOverLifetime = ParticleCurve.Linear(0.6f, 2f);
        dust.StartColor = new Color(0.78f, 0.66f, 0.5f, 0.8f);
        dust.ColorOverLifetime = ColorGradient.FadeOut(Color.white);
        dust.GravityModifier = -0.05f;
        dust.Drag = 2f;

        var bits = Effect(parent, "Hit chips", at, additive: false);
        bits.Transform.LocalRotation = Quaternion.Euler(-90f, 0f, 0f);   // the cone points up
        bits.ShapeAngle = 55f;
        bits.ShapeRadius = 0.2f;
        bits.Bursts.Add(new ParticleBurst(0f, 16));
        bits.StartLifetime = new ValueRange(0.9f, 1.4f);
        bits.StartSpeed = new ValueRange(3f, 6.5f);
        bits.StartSize = new ValueRange(0.09f, 0.2f);
        bits.StartColor = chips;
        bits.GravityModifier = 1.6f;
        return [sparks, dust, bits];
    }

    /// <summary>A blast at a point: the fireball, with the flash, sparks, debris and smoke under it.</summary>
    public static ParticleSystem Blast(Transform parent, Vector3 at, float scale)
    {
        var fire = Effect(parent, "Blast", at, additive: true);
        fire.Shape = EmitterShape.Sphere;
        fire.ShapeRadius = 0.4f * scale;
        fire.Bursts.Add(new ParticleBurst(0f, 60));
        fire.StartLifetime = new ValueRange(0.35f, 0.8f);
        fire.StartSpeed = new ValueRange(1.5f * scale, 5f * scale);
        fire.StartSize = new ValueRange(0.7f * scale, 1.5f * scale);
        fire.SizeOverLifetime = ParticleCurve.Linear(0.7f, 1.8f);
        fire.StartColor = new Color(1f, 0.62f, 0.2f);
        fire.ColorOverLifetime = new ColorGradient((0f, new Color(1f, 1f, 0.8f)), (0.4f, new Color(1f, 0.5f, 0.15f)), (1f, new Color(0.5f, 0.1f, 0.05f, 0f)));
        fire.GravityModifier = -0.3f;
        fire.Drag = 2.5f;
        fire.MaxParticles = 100;

        var flash = Effect(fire.Transform, "Flash", Vector3.zero, additive: true);
        flash.Shape = EmitterShape.Sphere;
        flash.Bursts.Add(new ParticleBurst(0f, 1));
        flash.StartLifetime = 0.2f;
        flash.StartSpeed = 0f;
        flash.StartSize = 7f * scale;
        flash.SizeOverLifetime = ParticleCurve.Linear(0.7f, 1.3f);
        flash.StartColor = new Color(1f, 0.95f, 0.8f);
        flash.ColorOverLifetime = ColorGradient.FadeOut(Color.white);
        flash.MaxParticles = 1;

        var sparks = Effect(fire.Transform, "Blast sparks", Vector3.zero, additive: true);
        sparks.Shape = EmitterShape.Sphere;
        sparks.ShapeRadius = 0.3f;
        sparks.Bursts.Add(new ParticleBurst(0f, 80));
        sparks.StartLifetime = new ValueRange(0.5f, 1.2f);
        sparks.StartSpeed = new ValueRange(6f * scale, 14f * scale);
        sparks.StartSize = new ValueRange(0.06f, 0.14f);
        sparks.StartColor = new Color(1f, 0.8f, 0.3f);
        sparks.ColorOverLifetime = ColorGradient.FadeOut(Color.white);
        sparks.GravityModifier = 1f;
        sparks.Drag = 1f;
        sparks.MaxParticles = 100;

        var debris = Effect(fire.Transform, "Debris", Vector3.zero, additive: false);
        debris.Transform.LocalRotation = Quaternion.Euler(-90f, 0f, 0f);
        debris.ShapeAngle = 60f;
        debris.Bursts.Add(new ParticleBurst(0f, 24));
        debris.StartLifetime = new ValueRange(1f, 1.8f);
        debris.StartSpeed = new ValueRange(5f * scale, 10f * scale);
        debris.StartSize = new ValueRange(0.1f, 0.25f);
        debris.StartColor = new Color(0.2f, 0.17f, 0.14f);
        debris.GravityModifier = 2f;
        debris.MaxParticles = 30;

        // Smoke outlives the rest but is gone before the mine's object is switched off.
        var smoke = Effect(fire.Transform, "Smoke", Vector3.zero, additive: false);
        smoke.Shape = EmitterShape.Sphere;
        smoke.ShapeRadius = 0.6f * scale;
        smoke.Bursts.Add(new ParticleBurst(0.05f, 28));
        smoke.StartLifetime = new ValueRange(1.4f, 2.6f);
        smoke.StartSpeed = new ValueRange(0.8f * scale, 3f * scale);
        smoke.StartSize = new ValueRange(1.1f * scale, 2.2f * scale);
        smoke.SizeOverLifetime = ParticleCurve.Linear(0.6f, 2.2f);
        smoke.StartColor = new Color(0.28f, 0.26f, 0.25f, 0.85f);
        smoke.ColorOverLifetime = ColorGradient.FadeOut(Color.white);
        smoke.GravityModifier = -0.12f;
        smoke.Drag = 1.5f;
        smoke.MaxParticles = 40;
        return fire;
    }

    /// <summary>A one-shot effect that waits to be played.</summary>
    private static ParticleSystem Effect(Transform parent, string name, Vector3 at, bool additive)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnCreate = false;
        p.Looping = false;
        p.Duration = 0.2f;
        p.EmissionRate = 0f;
        p.SimulationSpace = SimulationSpace.World;
        p.AdditiveBlend = additive;
        p.MaxParticles = 60;
        return p;
    }
}
