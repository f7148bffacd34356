namespace HazardRide.Game.Gameplay;

/// <summary>Something that reacts when the bicycle touches it.</summary>
public interface Intractable
{
    void Intraction();
}
