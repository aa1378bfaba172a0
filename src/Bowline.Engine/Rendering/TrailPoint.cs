using System.Numerics;

namespace Bowline.Engine.Rendering;

/// <summary>One recorded point of a trail: where the object was, and when (scaled world time).</summary>
public readonly record struct TrailPoint(Vector3 Position, double Time);
