namespace HazardRide.Game.Hazards;

/// <summary>A swinging hammer: its blow throws the rider along the hammer's forward axis.</summary>
public class Hammer : Obstacles
{
    public override void Hurdles()
    {
        forc_direction = Transform.Forward;
        base.Hurdles();
    }
}
