using Bowline.Engine;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Presentation;

/// <summary>A camera marker for a desaturation pass; it has no effect of its own.</summary>
public sealed class DesaturationImageEffectController : Behaviour
{
    public Camera? Camera => GetComponent<Camera>();
}
