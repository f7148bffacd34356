namespace HazardRide.Bench;

using BenchmarkDotNet.Attributes;
using HazardRide.Game.Content.Sounds;
using HazardRide.Platform.Audio.Synth;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Effects;
using HazardRide.Platform.Mathematics;

/// <summary>Sound mixing and particle simulation per frame.</summary>
[MemoryDiagnoser]
public class AudioBench
{
    private const int FramesPer60Hz = AudioMixer.DefaultSampleRate / 60;

    private HeadlessRunner mixing = null!, particles = null!, riding = null!;
    private AudioMixer mixer = null!, rideMixer = null!;
    private ParticleWorld world = null!;
    private readonly float[] block = new float[2 * FramesPer60Hz];
    private readonly float[] loud = new float[2 * FramesPer60Hz];
    private readonly MasterBus bus = new(AudioMixer.DefaultSampleRate);

    [GlobalSetup]
    public void Setup()
    {
        mixing = new HeadlessRunner();
        mixing.Load("sounds", AddSixteenSources);
        mixer = AudioMixer.Of(mixing.Engine);

        riding = new HeadlessRunner();
        riding.Load("ride", AddRideMix);
        rideMixer = AudioMixer.Of(riding.Engine);

        particles = new HeadlessRunner();
        particles.Load("effects", () =>
        {
            AddSixteenSources();
            for (int i = 0; i < 4; i++)
            {
                var ps = new SceneObject($"fx{i}").AddComponent<ParticleSystem>();
                ps.EmissionRate = 250f;
                ps.StartLifetime = new ValueRange(0.8f, 1.2f);
                ps.StartSpeed = new ValueRange(2f, 5f);
                ps.GravityModifier = 0.5f;
                ps.Drag = 0.2f;
                ps.ShapeAngle = 35f;
                ps.SimulationSpace = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local;
                ps.SizeOverLifetime = new ParticleCurve((0f, 0.2f), (0.3f, 1f), (1f, 0f));
                ps.ColorOverLifetime = new ColorGradient((0f, Color.yellow), (0.5f, new Color(1f, 0.4f, 0f)), (1f, Color.clear));
            }
        });
        particles.Step(120);                       // fill to the steady state (about 1,000 live particles)
        world = ParticleWorld.Of(particles.Engine);
    }

    private static void AddSixteenSources()
    {
        // Music, wind and a stack of effects: mono and stereo, four sample rates, pitched.
        int[] rates = { 44_100, 48_000, 22_050, 32_000 };
        for (int i = 0; i < 16; i++)
        {
            int channels = i % 3 == 0 ? 2 : 1;
            var buffer = new SampleBuffer(2f, rates[i % 4], channels, seed: i)
                .Play(Instruments.Pad, 0f, Note.Frequency(48 + i), 1.5f);
            var src = new SceneObject($"s{i}").AddComponent<AudioSource>();
            src.Clip = buffer.ToClip($"clip{i}");
            src.Loop = true;
            src.Pitch = 0.75f + i * 0.05f;
            src.Volume = 0.5f;
            src.PanStereo = (i % 5 - 2) * 0.3f;
            src.PlayOnCreate = true;
        }
    }

    /// <summary>
    /// What a ride sounds: the level music, the bicycle's five loops at the pitches speed gives
    /// them, and three effects ringing.
    /// </summary>
    private static void AddRideMix()
    {
        var music = new SceneObject("music").AddComponent<AudioSource>();
        music.Clip = GameSounds.LevelMusic();
        music.Loop = true;
        music.Play();
        var bike = new SceneObject("bicycle");
        var loops = new[] { GameSounds.Rolling(), GameSounds.Freewheel(), GameSounds.Chain(), GameSounds.Skid(), GameSounds.Wind() };
        for (int i = 0; i < loops.Length; i++)
        {
            var loop = bike.AddComponent<AudioSource>();
            loop.Clip = loops[i];
            loop.Loop = true;
            loop.Volume = 0.3f;
            loop.Pitch = 0.8f + 0.15f * i;
            loop.SpatialBlend = i < 4 ? 1f : 0f;
            loop.Play();
        }
        foreach (var clip in new[] { GameSounds.Checkpoint(), GameSounds.LevelComplete(), GameSounds.Warning() })
        {
            var effect = new SceneObject(clip.Name).AddComponent<AudioSource>();
            effect.Clip = clip;
            effect.Loop = true;      // kept ringing, so every frame mixes them
            effect.Play();
        }
    }

    /// <summary>One 60 Hz frame of the ride's mix, through the master bus.</summary>
    [Benchmark]
    public void Mix_a_ride_one_frame() => rideMixer.Render(block);

    [GlobalCleanup]
    public void Cleanup() { mixing.Dispose(); particles.Dispose(); riding.Dispose(); }

    /// <summary>16 looping voices mixed for one 60 Hz frame (800 stereo frames at 48 kHz).</summary>
    [Benchmark]
    public void Mix_16_voices_one_frame() => mixer.Render(block);

    /// <summary>The master bus alone (headroom and look-ahead limiter) over one 60 Hz frame of loud stereo.</summary>
    [Benchmark]
    public void Master_bus_one_frame()
    {
        for (int i = 0; i < loud.Length; i++) loud[i] = (i % 97) * 0.03f - 1.4f;
        bus.Process(loud, 1f);
    }

    /// <summary>A whole headless engine frame with the 16 sources playing and the four emitters running.</summary>
    [Benchmark]
    public void Engine_frame_sound_and_particles() => particles.Step(1);

    /// <summary>Four emitters in steady state, about 1,000 live particles, one frame.</summary>
    [Benchmark]
    public int Particles_1000_one_frame()
    {
        world.Step(1f / 60f);
        return world.ParticleCount;
    }
}
