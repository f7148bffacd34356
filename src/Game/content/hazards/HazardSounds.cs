namespace HazardRide.Game.Content.Hazards;

using HazardRide.Platform.Audio.Synth;
using HazardRide.Platform.Audio;

/// <summary>
/// The hazards' hit sounds, synthesised like the rest of the game's sounds: rendered on first use
/// and shared afterwards (a clip is immutable and the same on every run).
/// </summary>
public static class HazardSounds
{
    private const int Rate = 22_050;

    private static readonly Lazy<AudioClip> clang = new(RenderClang);
    private static readonly Lazy<AudioClip> thwack = new(RenderThwack);
    private static readonly Lazy<AudioClip> slam = new(RenderSlam);
    private static readonly Lazy<AudioClip> shred = new(RenderShred);
    private static readonly Lazy<AudioClip> bang = new(() => RenderBlast("Mine bang", 1.8f, 1f));
    private static readonly Lazy<AudioClip> boom = new(() => RenderBlast("Bomb boom", 2.4f, 0.75f));

    /// <summary>Hammer: a heavy metal clang that rings on.</summary>
    public static AudioClip Clang() => clang.Value;
    /// <summary>Hurdle: a wooden thwack and a clatter.</summary>
    public static AudioClip Thwack() => thwack.Value;
    /// <summary>Blocker: a deep thud of steel on concrete.</summary>
    public static AudioClip Slam() => slam.Value;
    /// <summary>Needle roller: a rattle of spikes over a grinding buzz.</summary>
    public static AudioClip Shred() => shred.Value;
    /// <summary>Land mine: a sharp bang with a rumbling tail.</summary>
    public static AudioClip Bang() => bang.Value;
    /// <summary>Cylinder bomb: a bigger, deeper boom.</summary>
    public static AudioClip Boom() => boom.Value;

    private static readonly Instrument Thump = Instruments.Kick with { Volume = 1f };
    private static readonly Instrument Crack = new()
    {
        Waveform = Waveform.Noise, Volume = 0.8f, Filter = FilterType.BandPass, Cutoff = 1400f, Resonance = 1.2f,
        Envelope = new Envelope(0.001f, 0.07f, 0f, 0.03f),
    };
    private static readonly Instrument Ring = Instruments.Bell with { Volume = 0.5f, DetuneCents = 37f, Envelope = new Envelope(0.001f, 0.9f, 0f, 0.3f) };
    private static readonly Instrument Rumble = new()
    {
        Waveform = Waveform.BrownNoise, Volume = 1f, Filter = FilterType.LowPass, Cutoff = 1600f, CutoffEnd = 120f,
        Envelope = new Envelope(0.002f, 1.3f, 0f, 0.4f),
    };
    private static readonly Instrument Crackle = Instruments.HiHat with { Cutoff = 2500f, Volume = 0.4f };

    private static AudioClip RenderClang()
    {
        var b = new SampleBuffer(1.4f, Rate);
        b.Play(Thump, 0f, 90f, 0.05f, 0.9f);
        b.Play(Crack with { Cutoff = 3000f }, 0f, 3000f, 0.02f);
        foreach (var (f, v) in new[] { (410f, 1f), (1030f, 0.7f), (1690f, 0.45f), (2570f, 0.3f) }) b.Play(Ring, 0.002f, f, 0.05f, v);
        return b.Normalize(0.85f).FadeOut(0.2f).ToClip("Hammer clang");
    }

    private static AudioClip RenderThwack()
    {
        var b = new SampleBuffer(0.6f, Rate);
        b.Play(Instruments.Pluck with { Volume = 0.8f, Envelope = new Envelope(0.001f, 0.09f, 0f, 0.03f) }, 0f, 190f, 0.02f);
        b.Play(Crack, 0f, 1400f, 0.03f);
        b.Play(Crack with { Cutoff = 900f }, 0.09f, 900f, 0.02f, 0.6f);
        b.Play(Crack with { Cutoff = 1100f }, 0.17f, 1100f, 0.02f, 0.35f);
        return b.Normalize(0.8f).FadeOut(0.1f).ToClip("Hurdle thwack");
    }

    private static AudioClip RenderSlam()
    {
        var b = new SampleBuffer(1f, Rate);
        b.Play(Thump with { Glide = -18f }, 0f, 70f, 0.08f);
        b.Play(Rumble with { Cutoff = 500f, CutoffEnd = 90f, Envelope = new Envelope(0.001f, 0.5f, 0f, 0.2f) }, 0f, 100f, 0.05f, 0.7f);
        b.Play(Ring with { Volume = 0.3f }, 0.005f, 240f, 0.05f);
        return b.Normalize(0.85f).FadeOut(0.15f).ToClip("Blocker slam");
    }

    private static AudioClip RenderShred()
    {
        var b = new SampleBuffer(0.8f, Rate);
        b.Play(Instruments.Bass with { Volume = 0.6f, Cutoff = 900f, Envelope = new Envelope(0.005f, 0.4f, 0f, 0.1f) }, 0f, 85f, 0.3f);
        for (int i = 0; i < 14; i++)
            b.Play(Crackle with { Cutoff = 2000f + 300f * (i % 4) }, i * 0.035f, 4000f, 0.01f, 1f - i / 18f);
        b.Play(Thump, 0f, 110f, 0.03f, 0.6f);
        return b.Normalize(0.8f).FadeOut(0.1f).ToClip("Roller shred");
    }

    /// <summary>A blast: a thump under a crack, a falling rumble and crackles in the tail; lower and longer for bigger bombs.</summary>
    private static AudioClip RenderBlast(string name, float seconds, float pitch)
    {
        var b = new SampleBuffer(seconds, Rate);
        b.Play(Thump with { Glide = -30f, GlideTime = 0.4f }, 0f, 95f * pitch, 0.1f);
        b.Play(Crack with { Cutoff = 2600f * pitch, Envelope = new Envelope(0.001f, 0.12f, 0f, 0.05f) }, 0f, 2600f, 0.03f);
        b.Play(Rumble with { Envelope = new Envelope(0.002f, seconds * 0.7f, 0f, seconds * 0.2f) }, 0f, 100f, 0.1f);
        for (int i = 0; i < 9; i++) b.Play(Crackle, 0.15f + i * i * 0.012f, 4000f, 0.01f, 0.8f - i * 0.07f);
        return b.LowPass(6000f).Normalize(0.9f).FadeOut(0.25f).ToClip(name);
    }
}
