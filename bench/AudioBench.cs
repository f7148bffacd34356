namespace HazardRide.Bench;

using BenchmarkDotNet.Attributes;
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

    private HeadlessRunner mixing = null!, particles = null!;
    private AudioMixer mixer = null!;
    private ParticleWorld world = null!;
    private readonly float[] block = new float[2 * FramesPer60Hz];

    [GlobalSetup]
    public void Setup()
    {
        mixing = new HeadlessRunner();
        mixing.Load("sounds", AddSixteenSources);
        mixer = AudioMixer.Of(mixing.Engine);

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

    [GlobalCleanup]
    public void Cleanup() { mixing.Dispose(); particles.Dispose(); }

    /// <summary>16 looping voices mixed for one 60 Hz frame (800 stereo frames at 48 kHz).</summary>
    [Benchmark]
    public void Mix_16_voices_one_frame() => mixer.Render(block);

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
