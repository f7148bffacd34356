/*
 * Paints one frame of the interface: BeginPixelSpace first sets the matrices to framebuffer
 * pixels, then Draw walks the UiSystem's items in list order, so later items cover earlier ones.
 * Draw tracks the scissor state as it goes and hands each visible item to DrawText or DrawImage,
 * the latter passing bordered sprites on to DrawSliced. Both turn the item's rectangle through
 * ToScreen, which depends on the height Draw stored for this frame. Raylib batches its drawing, so
 * the batch is flushed before each change of GL state that queued shapes must not pick up.
 */
namespace HazardRide.Desktop.Render;

using System.Numerics;
using Raylib_cs;
using HazardRide.Platform.Core;
using HazardRide.Platform.Ui;
using EColor = HazardRide.Platform.Mathematics.Color;
using Rect = HazardRide.Platform.Mathematics.Rect;
using Vector2 = System.Numerics.Vector2;

/// <summary>
/// Draws the UI draw list over the 3D views, in framebuffer pixels: flat, rounded, textured and
/// nine-sliced images, and texts with their colour runs. UI rectangles come bottom-left based with
/// y up; Raylib's 2D drawing is top-left based, so y is turned here.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly FontLibrary fonts;
    private readonly GpuTextureCache textures = new(TextureWrap.Clamp);
    /// <summary>
    /// Framebuffer height of the current Draw call; ToScreen reads it, so it must be set before the
    /// first item is drawn.
    /// </summary>
    private int height;

    public UiRenderer(FontLibrary fonts) => this.fonts = fonts;

    /// <summary>Sets up pixel-space 2D drawing; call before <see cref="Draw"/> and the overlay.</summary>
    public static void BeginPixelSpace(int framebufferWidth, int framebufferHeight)
    {
        // Shapes still queued belong to the previous matrices and viewport, so they go out before
        // those change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        // Passing the height as bottom and 0 as top makes y grow downwards from the top edge.
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, framebufferWidth, framebufferHeight, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
    }

    public void Draw(Engine engine, int framebufferWidth, int framebufferHeight)
    {
        height = framebufferHeight;
        var ui = engine.TryService<UiSystem>();
        if (ui is not null)
        {
            bool clipping = false;
            Rect clip = default;
            foreach (ref readonly var item in ui.DrawItems)
            {
                // GL is touched only when the clip really changes; while clipping is off,
                // differing clip rectangles don't matter.
                if (item.IsClipped != clipping || (clipping && item.Clip != clip))
                {
                    // Items queued so far must be drawn under the old scissor state.
                    Rlgl.DrawRenderBatchActive();
                    clipping = item.IsClipped;
                    clip = item.Clip;
                    if (clipping)
                    {
                        Rlgl.EnableScissorTest();
                        // GL's scissor box is bottom-left based like the UI's rectangles.
                        Rlgl.Scissor((int)MathF.Floor(clip.x), (int)MathF.Floor(clip.y), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
                    }
                    else Rlgl.DisableScissorTest();
                }
                // Skipped only after the clip update, so the tracked state stays in step with the
                // list.
                if (item.Rect.width <= 0f || item.Rect.height <= 0f || item.Color.a <= 0f) continue;
                if (item.Kind == UiDrawKind.Text) DrawText(item);
                else DrawImage(item);
            }
            // Leaves the scissor off, so a clip on the last item cannot cut whatever is drawn
            // next.
            if (clipping) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableScissorTest(); }
        }
        textures.EndFrame();
    }

    /// <summary>
    /// With a height of 1080, a box at y 100 that is 50 tall gets its top edge at 930.
    /// </summary>
    private Rectangle ToScreen(in Rect r) => new(r.x, height - r.y - r.height, r.width, r.height);

    private void DrawImage(in UiDrawItem item)
    {
        var image = item.Image!;
        var dest = ToScreen(item.Rect);
        var tint = SceneRenderer.ToRaylib(item.Color);
        var texture = item.Texture;
        if (texture is null)
        {
            float radius = image.Mode == ImageMode.Rounded ? item.CornerRadiusPixels : 0f;
            if (radius > 0.5f)
            {
                // Raylib wants the radius as a share of half the shorter side: 12 px on a 200 by
                // 48 box gives 24 / 48 = 0.5.
                float roundness = Math.Min(1f, radius * 2f / MathF.Min(dest.Width, dest.Height));
                Raylib.DrawRectangleRounded(dest, roundness, Math.Clamp((int)(radius / 2f), 4, 16), tint);
            }
            else Raylib.DrawRectangleRec(dest, tint);
            return;
        }

        var gpu = textures.Get(texture);
        var sprite = item.Sprite;
        var r = sprite?.TopDownRect ?? new Rect(0, 0, texture.Width, texture.Height);
        var source = new Rectangle(r.x, r.y, r.width, r.height);
        if (image.Mode == ImageMode.Sliced && sprite is not null && sprite.Border != SpriteBorder.None)
            DrawSliced(gpu, source, sprite.Border, dest, item.Scale, tint);
        else
            Raylib.DrawTexturePro(gpu, source, dest, Vector2.Zero, 0f, tint);
    }

    /// <summary>Nine-slice: corners keep their size (in reference units), edges stretch one way, the middle both.</summary>
    private static void DrawSliced(Raylib_cs.Texture2D tex, Rectangle src, SpriteBorder b, Rectangle dest, float scale, Raylib_cs.Color tint)
    {
        // Source borders in texture pixels (top-down), destination borders in screen pixels; shrunk together when the box is too small.
        float sl = b.Left, sr = b.Right, st = b.Top, sb = b.Bottom;
        float dl = sl * scale, dr = sr * scale, dt = st * scale, db = sb * scale;
        // Borders wider than the box shrink to fit: 40 + 40 in a width of 60 gives 0.75, so 30
        // each and no middle. Zero borders never reach the division, as the box has a positive
        // size.
        float fx = dl + dr > dest.Width ? dest.Width / (dl + dr) : 1f;
        float fy = dt + db > dest.Height ? dest.Height / (dt + db) : 1f;
        dl *= fx; dr *= fx; dt *= fy; db *= fy;
        // Four cut positions per axis; each neighbouring pair bounds one column or row.
        Span<float> sx = stackalloc float[] { src.X, src.X + sl, src.X + src.Width - sr, src.X + src.Width };
        Span<float> sy = stackalloc float[] { src.Y, src.Y + st, src.Y + src.Height - sb, src.Y + src.Height };
        Span<float> dx = stackalloc float[] { dest.X, dest.X + dl, dest.X + dest.Width - dr, dest.X + dest.Width };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + dt, dest.Y + dest.Height - db, dest.Y + dest.Height };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var s = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var d = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                // Drops cells without area, such as those of a zero border or a squeezed-out
                // middle.
                if (s.Width <= 0 || s.Height <= 0 || d.Width <= 0 || d.Height <= 0) continue;
                Raylib.DrawTexturePro(tex, s, d, Vector2.Zero, 0f, tint);
            }
    }

    private void DrawText(in UiDrawItem item)
    {
        var text = item.Text!;
        // Fonts are rasterised per whole pixel size; drawing at that size keeps glyphs sharp.
        float size = MathF.Round(item.FontSizePixels);
        if (size < 1f) return;
        var font = fonts.Get(size);
        var box = ToScreen(item.Rect);
        var layout = TextLayout.For(text, font, size, box.Width);
        var runs = text.Runs;
        for (int i = 0; i < layout.Pieces.Count; i++)
        {
            var piece = layout.Pieces[i];
            var origin = layout.Origin(box.X, box.Y, box.Width, box.Height, text.Alignment, piece.Line);
            // Pieces whose run index lies past the list take the item's own colour.
            EColor c = piece.Run < runs.Count ? runs[piece.Run].Color : item.Color;
            // Whole pixels keep the glyphs sharp.
            var at = new Vector2(MathF.Round(origin.X + piece.X), MathF.Round(origin.Y + (layout.LineHeight - size) * 0.5f));
            // Half the spare line height centres the glyphs: a 30 px line at size 24 moves them
            // down 3 px.
            TextLayout.Draw(font, layout.TextOf(piece), at, size, SceneRenderer.ToRaylib(c));
        }
    }

    /// <summary>
    /// Releases only the texture cache created here; the font library came from the caller and is
    /// left alone.
    /// </summary>
    public void Dispose() => textures.Dispose();
}
