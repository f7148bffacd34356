namespace HazardRide.Game.Bicycle;

using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Turns the camera by a pointer drag ("Mouse X" / "Mouse Y") and tells <see cref="BicycleCamera"/>
/// that a drag is in progress. With <see cref="autoRotate"/> on, a camera nobody drags takes its
/// current orientation as the new reference and reports no movement, so the chase camera follows
/// the heading again.
/// </summary>
public sealed class PerfectMouseLook : Behaviour
{
    /// <summary>Accumulated drag in degrees: x turns about the vertical, y tilts.</summary>
    public Vector2 _mouseAbsolute;
    public Vector2 _smoothMouse;
    /// <summary>Total range of the accumulated drag per axis; 360 or more means unlimited.</summary>
    public Vector2 clampInDegrees = new(360f, 180f);
    public Vector2 sensitivity = new(2f, 2f);
    public Vector2 smoothing = new(3f, 3f);
    /// <summary>Reference orientation (Euler x, y) that drags start from.</summary>
    public Vector2 targetDirection;
    public bool movement;
    public bool autoRotate;

    protected override void OnStart() => targetDirection = LocalEuler();

    protected override void OnAfterFrame()
    {
        var cam = Transform;
        Quaternion reference = Quaternion.Euler(targetDirection.x, targetDirection.y, 0f);
        var delta = new Vector2(
            Input.GetAxisRaw("Mouse X") * sensitivity.x * smoothing.x,
            Input.GetAxisRaw("Mouse Y") * sensitivity.y * smoothing.y);
        _smoothMouse.x = Maths.Lerp(_smoothMouse.x, delta.x, 1f / smoothing.x);
        _smoothMouse.y = Maths.Lerp(_smoothMouse.y, delta.y, 1f / smoothing.y);
        _mouseAbsolute += _smoothMouse;

        if (_smoothMouse.sqrMagnitude < 1e-10f && autoRotate)
        {
            targetDirection = LocalEuler();
            _mouseAbsolute = Vector2.zero;
            movement = false;
            return;
        }

        movement = true;
        if (clampInDegrees.x < 360f) _mouseAbsolute.x = Maths.Clamp(_mouseAbsolute.x, -clampInDegrees.x * 0.5f, clampInDegrees.x * 0.5f);
        if (clampInDegrees.y < 360f) _mouseAbsolute.y = Maths.Clamp(_mouseAbsolute.y, -clampInDegrees.y * 0.5f, clampInDegrees.y * 0.5f);
        cam.LocalRotation = Quaternion.AngleAxis(-_mouseAbsolute.y, reference * Vector3.right) * reference;
        cam.LocalRotation *= Quaternion.AngleAxis(_mouseAbsolute.x, cam.InverseTransformDirection(Vector3.up));
    }

    private Vector2 LocalEuler()
    {
        Vector3 e = Transform.LocalEulerAngles;
        return new Vector2(e.x, e.y);
    }
}
