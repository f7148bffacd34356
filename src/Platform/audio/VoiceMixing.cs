namespace HazardRide.Platform.Audio;

/// <summary>The inner loops of the mixer: resampling one voice into the block, and the master stage.</summary>
internal static class VoiceMixing
{
    /// <summary>Adds one voice into <paramref name="output"/>; false when the voice reached its end.</summary>
    public static unsafe bool Mix(ref MixerVoice v, Span<float> output, int frames, int outputRate)
    {
        var clip = v.Clip!;
        int length = clip.FrameCount;
        if (length == 0) return false;
        bool loop = !v.OneShot && v.Owner!.loop;
        double step = Step(in v, clip, outputRate);
        Gains(in v, out float targetLeft, out float targetRight);
        float gl = v.Fresh ? targetLeft : v.GainLeft;
        float gr = v.Fresh ? targetRight : v.GainRight;
        float dgl = (targetLeft - gl) / frames, dgr = (targetRight - gr) / frames;
        double pos = v.Position;
        bool stereo = clip.Channels == 2;
        bool alive = true;
        int i = 0;

        fixed (float* src = clip.data)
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
                // Frames that can be read with idx + 1 inside the clip, one kept in hand against rounding.
                int run = frames - i;
                double room = step > 0 ? Math.Ceiling((length - 1 - pos) / step) - 1 : pos < length - 1 ? run : 0;
                if (room < run) run = room <= 0 ? 0 : (int)room;
                if (run > 0)
                {
                    if (stereo)
                    {
                        for (int k = 0; k < run; k++)
                        {
                            int idx = (int)pos;
                            float f = (float)(pos - idx);
                            float* s = src + idx * 2;
                            dst[0] += (s[0] + (s[2] - s[0]) * f) * gl;
                            dst[1] += (s[1] + (s[3] - s[1]) * f) * gr;
                            dst += 2; pos += step; gl += dgl; gr += dgr;
                        }
                    }
                    else
                    {
                        for (int k = 0; k < run; k++)
                        {
                            int idx = (int)pos;
                            float f = (float)(pos - idx);
                            float a = src[idx];
                            float s = a + (src[idx + 1] - a) * f;
                            dst[0] += s * gl;
                            dst[1] += s * gr;
                            dst += 2; pos += step; gl += dgl; gr += dgr;
                        }
                    }
                    i += run;
                    continue;
                }
                // The last frame: interpolate towards the start when looping, else hold it.
                {
                    int idx = (int)pos;
                    float f = (float)(pos - idx);
                    int next = idx + 1 < length ? idx + 1 : loop ? 0 : idx;
                    if (stereo)
                    {
                        dst[0] += (src[idx * 2] + (src[next * 2] - src[idx * 2]) * f) * gl;
                        dst[1] += (src[idx * 2 + 1] + (src[next * 2 + 1] - src[idx * 2 + 1]) * f) * gr;
                    }
                    else
                    {
                        float s = src[idx] + (src[next] - src[idx]) * f;
                        dst[0] += s * gl;
                        dst[1] += s * gr;
                    }
                    dst += 2; pos += step; gl += dgl; gr += dgr;
                    i++;
                }
            }
        }
        v.Position = pos;
        v.GainLeft = targetLeft;
        v.GainRight = targetRight;
        v.Fresh = false;
        return alive;
    }

    /// <summary>Moves a voice on without sound; false when it reached its end.</summary>
    public static bool Advance(ref MixerVoice v, int frames, int outputRate)
    {
        var clip = v.Clip!;
        int length = clip.FrameCount;
        if (length == 0) return false;
        double pos = v.Position + Step(in v, clip, outputRate) * frames;
        if (pos >= length)
        {
            bool loop = !v.OneShot && v.Owner!.loop;
            if (!loop) return false;
            pos %= length;
        }
        v.Position = pos;
        return true;
    }

    /// <summary>Master volume, then a hard limit to −1..1.</summary>
    public static void Finish(Span<float> buffer, float master)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            float s = buffer[i] * master;
            buffer[i] = s > 1f ? 1f : s < -1f ? -1f : s;
        }
    }

    private static double Step(in MixerVoice v, AudioClip clip, int outputRate) =>
        (double)clip.SampleRate / outputRate * v.Owner!.pitch;

    /// <summary>Volume × one-shot scale, with a balance pan: the centre leaves both sides at full gain.</summary>
    private static void Gains(in MixerVoice v, out float left, out float right)
    {
        var o = v.Owner!;
        float g = o.mute ? 0f : o.volume * v.VolumeScale;
        float pan = o.pan;
        left = g * (pan > 0f ? 1f - pan : 1f);
        right = g * (pan < 0f ? 1f + pan : 1f);
    }
}
