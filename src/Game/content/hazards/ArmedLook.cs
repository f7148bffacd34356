namespace HazardRide.Game.Content.Hazards;

using HazardRide.Platform.Core;
using HazardRide.Platform.Graphics;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// Shows whether a hazard can be touched: while its collider is on, its lamps glow (blinking,
/// when a period is set), its panels wear the paint they were built with and its armed parts
/// show; once the collider is off the lamps take the safe colour, the panels their safe paint and
/// the parts for afterwards show instead. A sinking blocker turns see-through with green lamps and
/// goes solid and red as it starts to rise; a mine's blinking light dies and its body gives way
/// to a scorch mark.
/// </summary>
public sealed class ArmedLook : Behaviour
{
    public Collider watched = null!;
    public MeshRenderer[] lamps = [];
    public Material armed = null!;
    public Material safe = null!;
    /// <summary>Seconds of one blink while armed; 0 keeps the lamps steady.</summary>
    public float blinkPeriod;
    /// <summary>Renderers repainted while safe, each with the paint of the same index in <see cref="panelsSafe"/>.</summary>
    public MeshRenderer[] panels = [];
    public Material[] panelsSafe = [];
    public SceneObject[] showWhileArmed = [];
    public SceneObject[] showOnceSafe = [];

    private bool? shownArmed;
    private Material? shownLamp;
    private Material?[] panelsArmed = [];

    protected override void OnStart()
    {
        if (panelsSafe.Length != panels.Length)
            throw new InvalidOperationException($"{panels.Length} panels but {panelsSafe.Length} safe paints");
        panelsArmed = panels.Select(p => p.Material).ToArray();
    }

    protected override void OnFrame()
    {
        bool isArmed = watched.Enabled;
        if (isArmed != shownArmed)
        {
            shownArmed = isArmed;
            foreach (var o in showWhileArmed) o.SetActive(isArmed);
            foreach (var o in showOnceSafe) o.SetActive(!isArmed);
            for (int i = 0; i < panels.Length; i++) panels[i].Material = isArmed ? panelsArmed[i] : panelsSafe[i];
        }
        var lamp = isArmed && (blinkPeriod <= 0f || Maths.Repeat(Time.GameTime, blinkPeriod) < blinkPeriod / 2f) ? armed : safe;
        if (lamp == shownLamp) return;
        shownLamp = lamp;
        foreach (var r in lamps) r.Material = lamp;
    }
}
