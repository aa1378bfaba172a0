using Raylib_cs;
using EngineTexture = Bowline.Engine.Rendering.Texture;

namespace Bowline.Desktop.Rendering;

/// <summary>GPU copies of the game's code-made textures, re-sent when their version moves and freed when unused.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int UnusedFramesBeforeFree = 300;

    // GL enums for filters Raylib's presets do not combine (crisp magnification with mipmapped minification).
    private const int GlTextureMagFilter = 0x2800;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlNearest = 0x2600;
    private const int GlLinear = 0x2601;
    private const int GlNearestMipmapNearest = 0x2700;
    private const int GlLinearMipmapNearest = 0x2701;

    private readonly GpuCache<EngineTexture, Entry> _textures = new(UnusedFramesBeforeFree, sweepInterval: 120);

    public void BeginFrame() => _textures.BeginFrame();

    public Texture2D Get(EngineTexture texture)
    {
        Entry e = _textures.Use(texture, out _);
        // The Id test covers an unloaded entry: its Version can still match although the GPU holds
        // nothing.
        if (e.Version != texture.Version || e.Gpu.Id == 0)
        {
            Upload(e, texture);
            e.Version = texture.Version;
        }

        return e.Gpu;
    }

    private static void Upload(Entry e, EngineTexture t)
    {
        fixed (byte* pixels = t.Pixels)
        {
            if (e.Gpu.Id != 0 && e.Gpu.Width == t.Width && e.Gpu.Height == t.Height)
            {
                Raylib.UpdateTexture(e.Gpu, pixels);
            }
            else
            {
                if (e.Gpu.Id != 0)
                    Raylib.UnloadTexture(e.Gpu);
                var image = new Image
                {
                    Data = pixels,
                    Width = t.Width,
                    Height = t.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                e.Gpu = Raylib.LoadTextureFromImage(image);
            }
        }

        Raylib.GenTextureMipmaps(ref e.Gpu);
        Raylib.SetTextureWrap(e.Gpu, t.WrapRepeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        SetFilter(e.Gpu.Id, t.PointFilter);
    }

    /// <summary>
    /// Filters a mipmapped texture from one mip level per sample: blending two levels costs a CPU
    /// rasteriser a fifth of its frame, and glyphs at the sizes the game draws them look the same.
    /// </summary>
    public static void SetFilter(uint textureId, bool point)
    {
        Rlgl.TextureParameters(textureId, GlTextureMagFilter, point ? GlNearest : GlLinear);
        Rlgl.TextureParameters(textureId, GlTextureMinFilter, point ? GlNearestMipmapNearest : GlLinearMipmapNearest);
    }

    public void Dispose() => _textures.Dispose();

    private sealed class Entry : IGpuResource
    {
        public Texture2D Gpu;
        public int Version = int.MinValue;

        public int LastUsedFrame { get; set; }

        public void Unload()
        {
            if (Gpu.Id != 0)
                Raylib.UnloadTexture(Gpu);
            Gpu = default;
        }
    }
}
