using Bowline.Engine.Rendering;

namespace Bowline.Engine.UI;

/// <summary>
/// A picture for images and inline text icons: a region of a texture, or, without a texture,
/// a named icon the host draws itself.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture? texture = null)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>The region of the texture in 0..1 texture coordinates (bottom-left origin).</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>An icon number for hosts that draw icons procedurally; -1 for none.</summary>
    public int IconId { get; set; } = -1;

    /// <summary>Width over height, for images that preserve aspect.</summary>
    public float AspectRatio
    {
        get
        {
            if (Texture == null)
                return 1f;
            float w = Texture.Width * UvRect.Width, h = Texture.Height * UvRect.Height;
            return h > 0f ? w / h : 1f;
        }
    }

    public override string ToString() => Name;
}
