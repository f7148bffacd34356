namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Core;
using HazardRide.Platform.Physics;

/// <summary>
/// The bicycle's side of the touch contract: every volume it enters gets one <c>Intraction</c>
/// call when it carries an <see cref="Intractable"/> component. No tag, layer or speed filter.
/// </summary>
public class OnTrigger_Enter : Behaviour, Intractable
{
    public void Intraction() { }

    protected override void OnTriggerEnter(Collider other)
    {
        var target = other.SceneObject.GetComponent<Intractable>();
        if (target is not null) target.Intraction();
    }
}
