namespace HazardRide.Platform.Graphics;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// A perspective view from its object's transform, looking along the transform's forward (+z) with
/// its up (+y). Every active camera is drawn each frame, lowest <see cref="Depth"/> first, into its
/// <see cref="Viewport"/>; the UI is drawn over all of them.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60f, near = 0.3f, far = 1000f;

    /// <summary>Vertical field of view in degrees, 1..179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Maths.Clamp(float.IsFinite(value) ? value : 60f, 1f, 179f);
    }

    /// <summary>Distance of the near clipping plane; positive, below <see cref="Far"/>.</summary>
    public float Near
    {
        get => near;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the near plane must be positive");
            near = value;
            if (far <= near) far = near * 2f;
        }
    }

    /// <summary>Distance of the far clipping plane; beyond <see cref="Near"/>.</summary>
    public float Far
    {
        get => far;
        set
        {
            if (!(value > near) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the far plane must lie beyond the near plane");
            far = value;
        }
    }

    public CameraClear Clear { get; set; } = CameraClear.Sky;

    /// <summary>The fill colour when <see cref="Clear"/> is <see cref="CameraClear.SolidColor"/>.</summary>
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Drawing order: lower first.</summary>
    public float Depth { get; set; }

    /// <summary>The part of the screen drawn into, in 0..1 from the bottom left.</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>
    /// The camera game code means by "the camera": the first active camera tagged
    /// <see cref="MainCameraTag"/>, else the active camera with the lowest depth; null when none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var all = Engine.Current.Scenes.FindAll<Camera>();
            Camera? best = null;
            foreach (var c in all)
            {
                if (c.SceneObject.CompareTag(MainCameraTag)) return c;
                if (best is null || c.Depth < best.Depth) best = c;
            }
            return best;
        }
    }

    /// <summary>Every active camera of the loaded scenes, in drawing order (depth, then scene order).</summary>
    public static Camera[] AllInDrawOrder(Engine engine)
    {
        var all = engine.Scenes.FindAll<Camera>();
        // A stable sort keeps scene order among equal depths.
        return all.OrderBy(c => c.Depth).ToArray();
    }
}
