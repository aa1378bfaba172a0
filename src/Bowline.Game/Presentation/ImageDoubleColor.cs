using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>
/// A two-tone image: the image colour is the primary, <see cref="secondaryColor"/> the second
/// tone. The tones blend top to bottom through a small gradient sprite (white to the secondary)
/// tinted by the primary, rebuilt only when the secondary changes.
/// </summary>
public sealed class ImageDoubleColor : Behaviour
{
    public Color secondaryColor = Color.White;

    private Image? _image;
    private Texture? _gradient;
    private Sprite? _sprite;
    private Color _builtFor = new(-1f, -1f, -1f, -1f);

    public Image? Image => _image ??= GetComponent<Image>();

    public Color PrimaryColor => Image?.Color ?? Color.White;

    protected override void Awake() => Rebuild();

    public void SetColors(Color primaryColor, Color newSecondaryColor)
    {
        if (Image is { } image)
            image.Color = primaryColor;
        secondaryColor = newSecondaryColor;
        Rebuild();
    }

    private void Rebuild()
    {
        Image? image = Image;
        if (image == null || _builtFor == secondaryColor)
            return;
        _builtFor = secondaryColor;
        _gradient ??= new Texture("ImageDoubleColor", 2, 32) { WrapRepeat = false };
        for (int y = 0; y < _gradient.Height; y++)
        {
            Color c = Color.Lerp(Color.White, secondaryColor, y / (float)(_gradient.Height - 1));
            for (int x = 0; x < _gradient.Width; x++)
                _gradient.SetPixel(x, y, c);
        }

        _gradient.MarkChanged();
        _sprite ??= new Sprite("ImageDoubleColor", _gradient);
        image.Sprite = _sprite;
    }
}
