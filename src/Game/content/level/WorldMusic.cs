namespace HazardRide.Game.Content.Level;

using HazardRide.Game.Frontend;
using HazardRide.Platform.Audio;

/// <summary>
/// Each world has a level track of its own. The music manager plays track 0 when a level starts;
/// a level scene makes its world's track the manager's track 0 while it is built, so the same
/// call plays the right music in every world. The menu's track 1 is untouched.
/// </summary>
internal static class WorldMusic
{
    public static void Use(MusicManager music, AudioClip clip)
    {
        if (music.m_audios.Length == 0) return;
        music.m_audios[0] = clip;
    }
}
