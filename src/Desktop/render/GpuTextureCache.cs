namespace HazardRide.Desktop.Render;

using Raylib_cs;
using ETexture = HazardRide.Platform.Ui.Texture2D;

/// <summary>Engine textures on the GPU; a texture whose size stays is updated in place.</summary>
/// <param name="wrap">Clamp for UI pictures; repeat for textures tiled over meshes.</param>
internal sealed unsafe class GpuTextureCache(TextureWrap wrap) : GpuCache<ETexture, Texture2D>
{
    public Texture2D Get(ETexture texture) => GetOrUpload(texture);

    protected override int VersionOf(ETexture source) => source.Version;
    protected override void Release(Texture2D gpu) => Raylib.UnloadTexture(gpu);

    protected override Texture2D Refresh(ETexture source, Texture2D gpu)
    {
        if (gpu.Width != source.Width || gpu.Height != source.Height) return base.Refresh(source, gpu);
        fixed (byte* p = source.RawData) Raylib.UpdateTexture(gpu, p);
        return gpu;
    }

    protected override Texture2D Upload(ETexture t)
    {
        // The engine keeps rows top first, as GL takes them.
        uint id;
        fixed (byte* p = t.RawData) id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, wrap);
        return tex;
    }
}
