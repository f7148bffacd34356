namespace HazardRide.Desktop;

using HazardRide.Game.Bicycle;
using HazardRide.Platform.Core;

/// <summary>
/// What the frame log notes of a frame: that a scene came in, and that the rider was thrown off and
/// the ragdoll built, the frames where code and content are used for the first time. The scene's
/// bicycle (built with the level) is looked for once when a scene comes in; after that a frame costs
/// two reads and allocates nothing.
/// </summary>
internal sealed class FrameNotes
{
    private Scene? scene;
    private BicycleStatus? status;
    private bool thrown;

    /// <summary>The note for the frame just run, or "" when nothing noteworthy happened.</summary>
    public string Next(Engine engine)
    {
        string note = "";
        var active = engine.Scenes.ActiveScene;
        if (!ReferenceEquals(active, scene))
        {
            scene = active;
            thrown = false;
            note = "scene " + active.Name;
            status = engine.Scenes.FindFirst<BicycleStatus>(includeInactive: true);
        }
        bool nowThrown = status is not null && status.instantiatedRagdoll;
        if (nowThrown && !thrown) note = note.Length == 0 ? "ragdoll" : note + "; ragdoll";
        thrown = nowThrown;
        return note;
    }
}
