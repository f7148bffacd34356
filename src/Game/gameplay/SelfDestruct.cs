namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Core;

/// <summary>Removes its object after <see cref="selfdestruct_in"/> seconds of game time; 0 keeps it.</summary>
public class SelfDestruct : Behaviour
{
    public float selfdestruct_in;

    protected override void OnStart()
    {
        if (selfdestruct_in != 0f) Destroy(SceneObject, selfdestruct_in);
    }
}
