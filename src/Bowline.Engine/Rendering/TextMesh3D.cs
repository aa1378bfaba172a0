using System.Numerics;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;

namespace Bowline.Engine.Rendering;

/// <summary>Text drawn in the scene at its object's position (floating numbers, labels on gates).</summary>
public sealed class TextMesh3D : Behaviour, IRegistryEntry
{
    private string _text = string.Empty;
    private float _fontSize = 1f;

    int IRegistryEntry.RegistryIndex { get; set; } = -1;

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(_text, value, StringComparison.Ordinal))
                return;
            _text = value;
            Version++;
        }
    }

    /// <summary>Bumped when the text changes, so a host can cache its measured layout.</summary>
    public int Version { get; private set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in world units (before the transform's scale).</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (_fontSize.Equals(value))
                return;
            _fontSize = value;
            if (GridSlot >= 0)
                World.RenderGrid?.Report(Transform);
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>
    /// Widest a line may be, in world units before the transform's scale; a longer text is drawn
    /// smaller so it fits (a title on its bar). 0 for no limit.
    /// </summary>
    public float MaxWidth { get; set; }

    /// <summary>Turn to face the camera (a billboard) instead of following the transform's rotation.</summary>
    public bool FaceCamera { get; set; } = true;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in world units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public bool Visible => IsActiveAndEnabled;

    /// <summary>Share of the colour's alpha that is drawn (1: as set); see <see cref="MeshRenderer.ViewFade"/>.</summary>
    public float ViewFade { get; set; } = 1f;

    /// <summary>Where the world's render grid files this text (-1: not filed).</summary>
    internal int GridSlot { get; set; } = -1;

    /// <summary>A box of half the line height (scaled) around the anchor: the label's place, without the width of its words.</summary>
    public Bounds GetAnchorBounds()
    {
        Vector3 p = Transform.Position;
        float half = 0.5f * FontSize * MathF.Abs(Transform.LossyScale.Y);
        return new Bounds(p - new Vector3(half), p + new Vector3(half));
    }

    protected override void OnEnable() => RenderRegistry.Of(World).Add(this);

    protected override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
