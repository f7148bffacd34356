namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;

/// <summary>The level camera: chase follow, drag look and target switching.</summary>
public static class BicycleCameraRig
{
    public const string Name = "BicycleCamera";

    /// <summary>Builds the camera object following the given bicycle's rider.</summary>
    public static SceneObject Build(SceneObject bicycle)
    {
        var cam = new SceneObject(Name) { Tag = Camera.MainCameraTag };
        var frame = bicycle.Transform;
        cam.Transform.SetPositionAndRotation(frame.Position + frame.Rotation * new Vector3(0f, 3.5f, -5.24f), frame.Rotation);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Far = 600f;
        // The bicycle's three-dimensional sounds are heard from where the player looks.
        cam.AddComponent<AudioListener>();
        // The drag look runs before the chase, so the chase's look-at turn has the last word.
        var look = cam.AddComponent<PerfectMouseLook>();
        look.autoRotate = true;
        var chase = cam.AddComponent<BicycleCamera>();
        chase.distance = 5.24f;
        chase.height = 3.5f;
        chase.lookAtHeight = 1.73f;
        var tps = cam.AddComponent<TPSCamSwitch>();
        var status = bicycle.GetComponent<BicycleStatus>();
        tps.cyclist = status && status!.BIker ? status.BIker! : bicycle;
        tps.externalCharacter = bicycle.GetComponentInChildren<CyclistAnimController>(includeInactive: true)?.externalCharacter;
        return cam;
    }
}
