using System.Numerics;
using Bowline.Engine.Mathematics;

namespace Bowline.Engine.Debugging;

/// <summary>A queued debug line in world space, kept until the unscaled clock passes <see cref="ExpireTime"/>.</summary>
public readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color, double ExpireTime);
