using Bowline.Engine.Physics;

namespace Bowline.Engine.Rendering;

/// <summary>A renderer (its world bounds) or a scene text (its anchor bounds) found near an area, with that box as it is now.</summary>
public readonly record struct RenderBox(MeshRenderer? Renderer, TextMesh3D? Text, Bounds Box);
