namespace HazardRide.Game.Gameplay;

/// <summary>The checkpoint placed in levels: the last one taken is where the rider respawns.</summary>
public class Check_points : Check_point_handler
{
    public override void Assign_Transform()
    {
        game_manger.last_check_point = Transform;
        base.Assign_Transform();
    }
}
