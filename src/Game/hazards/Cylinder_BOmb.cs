namespace HazardRide.Game.Hazards;

/// <summary>A standing bomb: goes off like a land mine but throws the rider forwards, half as hard again.</summary>
public class Cylinder_BOmb : Land_mine
{
    public override void Bomb()
    {
        cylinder_bomb = true;
        base.Bomb();
    }
}
