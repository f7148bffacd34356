namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Core;

/// <summary>The child figure: touchable, but touching it does nothing.</summary>
public class Child : Behaviour, Intractable
{
    public void Intraction() { }

    public void Child_Fallen() { }
}
