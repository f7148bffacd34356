namespace HazardRide.Platform.Audio;

using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

/// <summary>
/// The inner loop of the mixer: one voice into the block. A clip at the output's rate and pitch 1 is
/// copied frame for frame; anything else is resampled through <see cref="SincKernel"/>. Near the
/// ends of a clip the taps outside it read silence, or the other end when the voice loops.
/// </summary>
internal static class VoiceMixing
{
    private const int Taps = SincKernel.Taps, Before = SincKernel.Half - 1, After = SincKernel.Half;

    /// <summary>Adds one voice into <paramref name="output"/>; false when the voice reached its end.</summary>
    public static unsafe bool Mix(ref MixerVoice v, Span<float> output, int frames, int outputRate)
    {
        var clip = v.Clip!;
        int length = clip.FrameCount;
        if (length == 0) return false;
        bool loop = !v.OneShot && v.Owner!.loop;
        double step = Step(in v, clip, outputRate);
        // A fade is followed block by block: the gain ramps linearly across each block towards the
        // fade's value at its end, a few hundredths of a second a segment.
        float fadeFrom = FadeCurve(v.Fade);
        bool faded = AdvanceFade(ref v, frames, outputRate);
        Gains(in v, out float left, out float right);
        float fadeTo = FadeCurve(v.Fade);
        float targetLeft = left * fadeTo, targetRight = right * fadeTo;
        float gl = v.Fresh ? left * fadeFrom : v.GainLeft;
        float gr = v.Fresh ? right * fadeFrom : v.GainRight;
        float dgl = (targetLeft - gl) / frames, dgr = (targetRight - gr) / frames;
        if (gl == 0f && gr == 0f && targetLeft == 0f && targetRight == 0f)
        {
            // Silent all through the block (a loop turned down, a muted source): only move it on.
            v.Fresh = false;
            v.GainLeft = v.GainRight = 0f;
            return MoveOn(ref v, clip, frames * step) && !faded;
        }
        double pos = v.Position;
        int channels = clip.Channels;
        bool alive = true;
        int i = 0;
        float* edge = stackalloc float[2 * Taps];

        fixed (float* src = clip.data)
        fixed (float* table = channels == 1 ? SincKernel.Table : SincKernel.StereoTable)
        fixed (float* dstBase = output)
        {
            float* dst = dstBase;
            while (i < frames)
            {
                if (pos >= length)
                {
                    if (!loop) { alive = false; break; }
                    pos %= length;
                }
                int idx = (int)pos;
                if (step == 1.0 && pos == idx)
                {
                    // Same rate, whole frames: nothing to interpolate.
                    int copy = Math.Min(frames - i, length - idx);
                    float* s = src + idx * channels;
                    for (int k = 0; k < copy; k++)
                    {
                        float l = s[0], r = s[channels - 1];
                        dst[0] += l * gl;
                        dst[1] += r * gr;
                        s += channels; dst += 2; gl += dgl; gr += dgr;
                    }
                    i += copy;
                    pos += copy;
                    continue;
                }

                // Frames whose taps all lie inside the clip, one kept in hand against rounding.
                int run = 0;
                if (idx >= Before && idx + After < length)
                {
                    double room = step > 0 ? Math.Floor((length - 1 - After - pos) / step) : frames;
                    run = (int)Math.Min(frames - i, Math.Max(0, room));
                }
                if (run > 0)
                {
                    for (int k = 0; k < run; k++)
                    {
                        int at = (int)pos;
                        Interpolate(src + (at - Before) * channels, channels, table, pos - at, out float l, out float r);
                        dst[0] += l * gl;
                        dst[1] += r * gr;
                        dst += 2; pos += step; gl += dgl; gr += dgr;
                    }
                    i += run;
                    continue;
                }

                // One frame near an end: gather its taps, wrapped or silent outside the clip.
                for (int j = 0; j < Taps; j++)
                {
                    int f = idx - Before + j;
                    bool inside = (uint)f < (uint)length;
                    if (!inside && loop) { f %= length; if (f < 0) f += length; inside = true; }
                    for (int c = 0; c < channels; c++) edge[j * channels + c] = inside ? src[f * channels + c] : 0f;
                }
                {
                    Interpolate(edge, channels, table, pos - idx, out float l, out float r);
                    dst[0] += l * gl;
                    dst[1] += r * gr;
                    dst += 2; pos += step; gl += dgl; gr += dgr;
                    i++;
                }
            }
        }
        v.Position = pos;
        v.GainLeft = targetLeft;
        v.GainRight = targetRight;
        v.Fresh = false;
        return alive && !faded;
    }

    /// <summary>Moves the voice's fade on by a block; true when a fade-out has reached silence.</summary>
    private static bool AdvanceFade(ref MixerVoice v, int frames, int outputRate)
    {
        if (v.FadeRate == 0f) return false;
        v.Fade = Math.Clamp(v.Fade + v.FadeRate * frames / outputRate, 0f, 1f);
        if (v.Fade >= 1f && v.FadeRate > 0f) v.FadeRate = 0f;
        return v.Releasing && v.Fade <= 0f;
    }

    /// <summary>Equal-power fade: a fade-out over a fade-in of another sound keeps the loudness.</summary>
    private static float FadeCurve(float fade) => fade >= 1f ? 1f : MathF.Sin(fade * (MathF.PI / 2f));

    /// <summary>
    /// One output frame from <see cref="Taps"/> clip frames starting at <paramref name="taps"/>,
    /// <paramref name="frac"/> of a frame past tap <see cref="Before"/>: the two nearest rows of the
    /// kernel blended, then one dot product per channel. <paramref name="table"/> is the kernel for
    /// the clip's channel count. Eight taps go at once with 256-bit vectors (AVX), four with 128-bit
    /// ones (SSE, ARM's NEON); one at a time elsewhere.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe void Interpolate(float* taps, int channels, float* table, double frac, out float left, out float right)
    {
        if (Vector256.IsHardwareAccelerated) Interpolate256(taps, channels, table, frac, out left, out right);
        else if (Vector128.IsHardwareAccelerated) Interpolate128(taps, channels, table, frac, out left, out right);
        else InterpolateScalar(taps, channels, table, frac, out left, out right);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe void Interpolate256(float* taps, int channels, float* table, double frac, out float left, out float right)
    {
        Rows(table, channels, frac, out float* a, out float* b, out float w);
        var weight = Vector256.Create(w);
        var sum = Vector256<float>.Zero;
        for (int k = 0; k < Taps * channels; k += 8)
        {
            var ak = Vector256.Load(a + k);
            sum += (ak + (Vector256.Load(b + k) - ak) * weight) * Vector256.Load(taps + k);
        }
        if (channels == 1)
        {
            left = right = Vector256.Sum(sum);
            return;
        }
        Stereo(sum.GetLower() + sum.GetUpper(), out left, out right);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe void Interpolate128(float* taps, int channels, float* table, double frac, out float left, out float right)
    {
        Rows(table, channels, frac, out float* a, out float* b, out float w);
        var weight = Vector128.Create(w);
        var sum = Vector128<float>.Zero;
        for (int k = 0; k < Taps * channels; k += 4)
        {
            var ak = Vector128.Load(a + k);
            sum += (ak + (Vector128.Load(b + k) - ak) * weight) * Vector128.Load(taps + k);
        }
        if (channels == 1)
        {
            left = right = Vector128.Sum(sum);
            return;
        }
        Stereo(sum, out left, out right);
    }

    /// <summary>Adds up four lanes that alternate left, right.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Stereo(Vector128<float> sum, out float left, out float right)
    {
        var two = sum + Vector128.Shuffle(sum, Vector128.Create(2, 3, 0, 1));
        left = two.GetElement(0);
        right = two.GetElement(1);
    }

    internal static unsafe void InterpolateScalar(float* taps, int channels, float* table, double frac, out float left, out float right)
    {
        Rows(table, channels, frac, out float* a, out float* b, out float w);
        float l = 0f, r = 0f;
        for (int j = 0; j < Taps * channels; j += channels)
        {
            l += (a[j] + (b[j] - a[j]) * w) * taps[j];
            int k = j + channels - 1;
            r += (a[k] + (b[k] - a[k]) * w) * taps[k];
        }
        left = l;
        right = r;
    }

    /// <summary>The kernel rows either side of <paramref name="frac"/> and how far it lies from the first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Rows(float* table, int channels, double frac, out float* a, out float* b, out float w)
    {
        double phase = frac * SincKernel.Phases;
        int p = (int)phase;
        w = (float)(phase - p);
        int row = Taps * channels;
        a = table + p * row;
        b = a + row;
    }

    /// <summary>Moves a voice on without sound; false when it reached its end.</summary>
    public static bool Advance(ref MixerVoice v, int frames, int outputRate)
    {
        var clip = v.Clip!;
        int length = clip.FrameCount;
        if (length == 0) return false;
        if (AdvanceFade(ref v, frames, outputRate)) return false;
        return MoveOn(ref v, clip, Step(in v, clip, outputRate) * frames);
    }

    private static bool MoveOn(ref MixerVoice v, AudioClip clip, double by)
    {
        int length = clip.FrameCount;
        double pos = v.Position + by;
        if (pos >= length)
        {
            bool loop = !v.OneShot && v.Owner!.loop;
            if (!loop) return false;
            pos %= length;
        }
        v.Position = pos;
        return true;
    }

    private static double Step(in MixerVoice v, AudioClip clip, int outputRate) =>
        (double)clip.SampleRate / outputRate * v.Owner!.pitch;

    /// <summary>Volume × one-shot scale, with a balance pan: the centre leaves both sides at full gain.</summary>
    private static void Gains(in MixerVoice v, out float left, out float right)
    {
        var o = v.Owner!;
        float g = o.mute ? 0f : o.volume * v.VolumeScale;
        float pan = o.pan;
        left = g * (pan > 0f ? 1f - pan : 1f) * o.spatialLeft;
        right = g * (pan < 0f ? 1f + pan : 1f) * o.spatialRight;
    }
}
