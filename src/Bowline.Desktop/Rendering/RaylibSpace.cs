using System.Numerics;
using Bowline.Engine.Mathematics;
using RlColor = Raylib_cs.Color;

namespace Bowline.Desktop.Rendering;

/// <summary>
/// The one place where the game's left-handed frame (x right, y up, z forward) meets Raylib's
/// right-handed one: x is mirrored. Points and directions flip their x; a game transform W
/// becomes M·W·M (M = mirror), which keeps rotations proper; a game triangle list is flipped in
/// winding on upload because the mirror turns the game's clockwise fronts into clockwise on screen.
/// </summary>
public static class RaylibSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 ToRaylib(Vector3 game) => new(-game.X, game.Y, game.Z);

    /// <summary>The mirror is its own inverse.</summary>
    public static Vector3 ToGame(Vector3 raylib) => new(-raylib.X, raylib.Y, raylib.Z);

    /// <summary>A game row-vector transform expressed for Raylib's mirrored space (still System.Numerics layout).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 gameWorld) => Mirror * gameWorld * Mirror;

    /// <summary>A game rotation mirrored across the x = 0 plane: the axis' x flips and so does the turning sense.</summary>
    public static Quaternion ToRaylib(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    /// <summary>
    /// System.Numerics matrices are row-vector (translation in M41..M43); raylib reads them as
    /// column-vector, so every matrix handed to a native call is transposed.
    /// </summary>
    public static Matrix4x4 ToNative(in Matrix4x4 gameWorld) => Matrix4x4.Transpose(Mirror * gameWorld * Mirror);

    public static RlColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RlColor ToRaylib(Color c, float alphaScale) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alphaScale));

    public static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);
}
