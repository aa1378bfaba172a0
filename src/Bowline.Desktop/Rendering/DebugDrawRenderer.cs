using System.Numerics;
using Bowline.Engine.Debugging;
using Raylib_cs;
using GameColor = Bowline.Engine.Mathematics.Color;

namespace Bowline.Desktop.Rendering;

/// <summary>
/// Draws a world's queued debug lines and cubes in 3D over the scene (no depth test, so a
/// collider inside a model or a line on the road still shows) and then drops what has run out.
/// Call it inside the camera's 3D mode, after the scene, once per frame; while debug drawing is
/// off it only empties the queues.
/// </summary>
public static class DebugDrawRenderer
{
    // Corner pairs of the twelve edges and corner quads of the six faces (corner bits: 1 = +x, 2 = +y, 4 = +z).
    private static readonly int[] Edges = { 0, 1, 2, 3, 4, 5, 6, 7, 0, 2, 1, 3, 4, 6, 5, 7, 0, 4, 1, 5, 2, 6, 3, 7 };
    private static readonly int[] Faces = { 0, 1, 3, 2, 4, 6, 7, 5, 0, 4, 5, 1, 2, 3, 7, 6, 0, 2, 6, 4, 1, 5, 7, 3 };

    public const float LineWidth = 2f;

    public static void Draw(DebugDraw draw)
    {
        if (!draw.IsEnabled)
        {
            draw.Clear();
            return;
        }

        if (draw.LineCount == 0 && draw.CubeCount == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // One pixel is hard to see on a busy scene; drivers that only draw thin lines ignore this.
        Rlgl.SetLineWidth(LineWidth);
        for (int i = 0; i < draw.LineCount; i++)
        {
            DebugLine line = draw.GetLine(i);
            Raylib.DrawLine3D(ToRaylib(line.Start), ToRaylib(line.End), ToRaylib(line.Color));
        }

        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < draw.CubeCount; i++)
        {
            DebugCube cube = draw.GetCube(i);
            for (int c = 0; c < 8; c++)
                corners[c] = ToRaylib(cube.GetCorner(c));
            Color color = ToRaylib(cube.Color);
            if (cube.Solid)
            {
                for (int f = 0; f < Faces.Length; f += 4)
                {
                    Vector3 a = corners[Faces[f]], b = corners[Faces[f + 1]], c = corners[Faces[f + 2]], d = corners[Faces[f + 3]];

                    // Both windings: a see-through cube shows its far faces too, whatever the mirror did to the order.
                    Raylib.DrawTriangle3D(a, b, c, color);
                    Raylib.DrawTriangle3D(a, c, d, color);
                    Raylib.DrawTriangle3D(a, c, b, color);
                    Raylib.DrawTriangle3D(a, d, c, color);
                }
            }
            else
            {
                for (int e = 0; e < Edges.Length; e += 2)
                    Raylib.DrawLine3D(corners[Edges[e]], corners[Edges[e + 1]], color);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetLineWidth(1f);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        draw.ClearDrawn();
    }

    // The game's frame is left-handed; Raylib's view is right-handed, so x is mirrored as for every other model.
    private static Vector3 ToRaylib(Vector3 game) => new(-game.X, game.Y, game.Z);

    private static Color ToRaylib(GameColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);
}
