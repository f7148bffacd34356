using Raylib_cs;
using ETexture = HazardRide.Platform.Texture2D;

namespace HazardRide.Desktop.Render;

/// <summary>Engine textures on the GPU, keyed by the texture and updated when its version moves; unused ones are released.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private const int ReleaseAfterFrames = 600;

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsedFrame;
    }

    private readonly Dictionary<ETexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<ETexture> stale = new();
    private readonly TextureWrap wrap;
    private long frame;

    /// <param name="wrap">Clamp for UI pictures; repeat for textures tiled over meshes.</param>
    public GpuTextureCache(TextureWrap wrap) => this.wrap = wrap;

    public Texture2D Get(ETexture texture)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Gpu = Upload(texture, wrap), Version = texture.Version };
            entries[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            if (e.Gpu.Width == texture.Width && e.Gpu.Height == texture.Height)
            {
                fixed (byte* p = texture.RawData) Raylib.UpdateTexture(e.Gpu, p);
            }
            else
            {
                Raylib.UnloadTexture(e.Gpu);
                e.Gpu = Upload(texture, wrap);
            }
            e.Version = texture.Version;
        }
        e.LastUsedFrame = frame;
        return e.Gpu;
    }

    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        foreach (var (t, e) in entries)
            if (frame - e.LastUsedFrame > ReleaseAfterFrames) stale.Add(t);
        foreach (var t in stale)
        {
            Raylib.UnloadTexture(entries[t].Gpu);
            entries.Remove(t);
        }
        stale.Clear();
    }

    private static Texture2D Upload(ETexture t, TextureWrap wrap)
    {
        // The engine keeps rows top first, as GL takes them.
        uint id;
        fixed (byte* p = t.RawData) id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, wrap);
        return tex;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Gpu);
        entries.Clear();
    }
}
