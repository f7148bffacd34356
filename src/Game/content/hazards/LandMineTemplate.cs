namespace HazardRide.Game.Content.Hazards;

using HazardRide.Game.Hazards;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Land mines and cylinder bombs: an armed charge with a blinking light that goes off at the
/// first touch with a flash, a fireball, smoke and a bang, leaves a scorch mark, and is gone 3 s
/// later. The mine is a flat plate ringed in yellow on the track and throws the rider up along
/// its own up axis; the bomb is a striped barrel that throws the rider along its forward axis.
/// </summary>
public static class LandMineTemplate
{
    public const string MineName = "Land mine", BombName = "Cylinder bomb";

    public const float MineRadius = 0.28f, MineHeight = 0.09f;
    public const float BombRadius = 0.35f, BombHeight = 1.05f;

    public static Template Mine { get; } = new(MineName, () => BuildMine());
    public static Template Bomb { get; } = new(BombName, () => BuildBomb());

    public static SceneObject BuildMine(Transform? parent = null, Vector3 position = default, float yaw = 0f)
    {
        var paint = HazardPaint.Current;
        var (root, body) = Charge<Land_mine>(parent, MineName, position, yaw, new Vector3(2f * MineRadius, MineHeight, 2f * MineRadius),
            blastAt: 0.3f, blastScale: 1f, scorch: 1.4f, HazardSounds.Bang(), blinkPeriod: 0.8f, out var lamp);
        paint.Part(body, "Plate", paint.Rod, paint.Olive, new Vector3(0f, MineHeight / 2f, 0f), new Vector3(2f * MineRadius, MineHeight, 2f * MineRadius));
        paint.Part(body, "Trigger plate", paint.Rod, paint.DarkSteel, new Vector3(0f, MineHeight + 0.01f, 0f), new Vector3(0.3f, 0.03f, 0.3f));
        paint.Part(body, "Warning ring", paint.Ring, paint.Yellow, new Vector3(0f, 0.02f, 0f), new Vector3(1.05f, 0.3f, 1.05f), shadows: false);
        lamp.Transform.LocalPosition = new Vector3(0.17f, MineHeight + 0.02f, 0f);
        lamp.Transform.LocalScale = Vector3.one * 0.08f;
        return root;
    }

    public static SceneObject BuildBomb(Transform? parent = null, Vector3 position = default, float yaw = 0f)
    {
        var paint = HazardPaint.Current;
        var (root, body) = Charge<Cylinder_BOmb>(parent, BombName, position, yaw, new Vector3(2f * BombRadius, BombHeight, 2f * BombRadius),
            blastAt: 0.6f, blastScale: 1.4f, scorch: 2f, HazardSounds.Boom(), blinkPeriod: 0.4f, out var lamp);
        float d = 2f * BombRadius;
        paint.Part(body, "Barrel", paint.Rod, paint.Red, new Vector3(0f, (BombHeight - 0.05f) / 2f, 0f), new Vector3(d, BombHeight - 0.05f, d));
        paint.Rings(body, paint.Rod, new Vector3(0f, 0.12f, 0f), new Vector3(d + 0.02f, 0.2f, d + 0.02f), 2, paint.Yellow, paint.Black);
        paint.Rings(body, paint.Rod, new Vector3(0f, BombHeight - 0.35f, 0f), new Vector3(d + 0.02f, 0.2f, d + 0.02f), 2, paint.Black, paint.Yellow);
        paint.Part(body, "Cap", paint.Rod, paint.DarkSteel, new Vector3(0f, BombHeight - 0.03f, 0f), new Vector3(d - 0.1f, 0.06f, d - 0.1f));
        lamp.Transform.LocalPosition = new Vector3(0f, BombHeight + 0.05f, 0f);
        lamp.Transform.LocalScale = Vector3.one * 0.13f;
        return root;
    }

    /// <summary>What mines and bombs share: the charge, its trigger, the blast, the scorch mark and the blinking light.</summary>
    private static (SceneObject Root, Transform Body) Charge<T>(Transform? parent, string name, Vector3 position, float yaw, Vector3 visible,
        float blastAt, float blastScale, float scorch, AudioClip bang, float blinkPeriod, out SceneObject lamp) where T : Land_mine, new()
    {
        var paint = HazardPaint.Current;
        var root = HazardPaint.Root(name, parent, position, yaw);
        var t = root.Transform;

        var body = new SceneObject("Body", t);
        var light = paint.Part(body.Transform, "Light", paint.Ball, paint.LampRed, Vector3.zero, Vector3.one, shadows: false);
        var mark = new SceneObject("Scorch", t);
        paint.Part(mark.Transform, "Mark", paint.Rod, paint.Scorch, new Vector3(0f, 0.012f, 0f), new Vector3(scorch, 0.01f, scorch), shadows: false);
        mark.SetActive(false);

        var charge = root.AddComponent<T>();
        charge.Bomb_particle = HitEffects.Blast(t, new Vector3(0f, blastAt, 0f), blastScale);
        charge._bomb_Audio_clip = bang;
        var trigger = HazardPaint.Trigger(root, BikeReach.Volume(new Vector3(0f, visible.y / 2f, 0f), visible, 0f, BikeReach.FacesTheRider(yaw)));

        var look = root.AddComponent<ArmedLook>();
        look.watched = trigger;
        look.lamps = [light];
        look.armed = paint.LampRed;
        look.safe = paint.LampDark;
        look.blinkPeriod = blinkPeriod;
        look.showWhileArmed = [body];
        look.showOnceSafe = [mark];
        lamp = light.SceneObject;
        return (root, body.Transform);
    }
}
