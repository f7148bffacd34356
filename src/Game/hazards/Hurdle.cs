namespace HazardRide.Game.Hazards;

/// <summary>A low barrier: hitting it slams the rider down along the hurdle's own down axis.</summary>
public class Hurdle : Obstacles
{
    public override void Hurdles()
    {
        forc_direction = -Transform.Up;
        base.Hurdles();
    }
}
