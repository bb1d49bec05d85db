using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Sniffpath.Desktop.Drawing;

/// <summary>
/// Drawing kept in a texture to be drawn again as one quad. The texture holds premultiplied colour
/// (drawn with colour blended as usual and alpha accumulated over a clear texture), and is drawn back
/// with premultiplied blending: "over" is associative, so the result is what drawing the same shapes
/// straight onto the target gives, up to rounding in the last bit. Render textures can only be drawn
/// into between frames, never inside another target's drawing: see <see cref="Bake"/>.
/// </summary>
public static class Layers
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>Draws <paramref name="draw"/> into a fresh clear render texture of the given size.</summary>
    public static RenderTexture2D Bake(int width, int height, Action draw)
    {
        var target = LoadRenderTexture(width, height);
        // Drawn back one texel a pixel on whole pixels: nearest sampling is exact and the cheapest.
        SetTextureFilter(target.Texture, TextureFilter.Point);
        SetTextureWrap(target.Texture, TextureWrap.Clamp);
        BeginTextureMode(target);
        ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        draw();
        EndBlendMode();
        EndTextureMode();
        return target;
    }

    /// <summary>
    /// Turns a baked texture's premultiplied colour back into straight colour (read back, divided by
    /// alpha, written again), so it can be drawn with the ordinary blending every other draw uses:
    /// switching blend modes ends a draw batch, and on a software renderer every batch costs.
    /// Straight colour over the target gives the premultiplied result again, up to rounding.
    /// </summary>
    public static unsafe void Unpremultiply(RenderTexture2D layer)
    {
        var image = LoadImageFromTexture(layer.Texture);
        if (image.Format == PixelFormat.UncompressedR8G8B8A8 && image.Data != null)
        {
            var texels = new Span<byte>(image.Data, image.Width * image.Height * 4);
            for (var i = 0; i < texels.Length; i += 4)
            {
                var a = texels[i + 3];
                if (a == 0 || a == 255) continue;
                texels[i] = (byte)Math.Min(255, (texels[i] * 255 + a / 2) / a);
                texels[i + 1] = (byte)Math.Min(255, (texels[i + 1] * 255 + a / 2) / a);
                texels[i + 2] = (byte)Math.Min(255, (texels[i + 2] * 255 + a / 2) / a);
            }
            UpdateTexture(layer.Texture, image.Data);
        }
        UnloadImage(image);
    }

    /// <summary>Draws a texture made straight by <see cref="Unpremultiply"/> with its top-left texel at <paramref name="topLeft"/>, one texel a pixel.</summary>
    public static void DrawStraight(RenderTexture2D layer, Vector2 topLeft)
    {
        var w = layer.Texture.Width;
        var h = layer.Texture.Height;
        DrawTexturePro(layer.Texture, new Rectangle(0, 0, w, -h), new Rectangle(topLeft.X, topLeft.Y, w, h), Vector2.Zero, 0f, RlColor.White);
    }

    /// <summary>Copies an opaque baked texture over the whole target from its top-left corner, with blending off.</summary>
    public static void DrawOpaque(RenderTexture2D layer)
    {
        var w = layer.Texture.Width;
        var h = layer.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawTexturePro(layer.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Draws a baked texture with its top-left texel at <paramref name="topLeft"/> (target pixels), one texel a pixel.</summary>
    public static void Draw(RenderTexture2D layer, Vector2 topLeft)
    {
        var w = layer.Texture.Width;
        var h = layer.Texture.Height;
        BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom row first.
        DrawTexturePro(layer.Texture, new Rectangle(0, 0, w, -h), new Rectangle(topLeft.X, topLeft.Y, w, h), Vector2.Zero, 0f, RlColor.White);
        EndBlendMode();
    }
}
