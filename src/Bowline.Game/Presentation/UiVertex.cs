using System.Numerics;

namespace Bowline.Game.Presentation;

/// <summary>One vertex of a UI mesh: position, 8-bit colour and the fourth texture channel that carries a second colour.</summary>
public struct UiVertex
{
    public Vector3 Position;
    public byte R, G, B, A;
    public Vector4 Uv3;

    public UiVertex(Vector3 position, byte r, byte g, byte b, byte a)
    {
        Position = position;
        R = r;
        G = g;
        B = b;
        A = a;
        Uv3 = Vector4.Zero;
    }
}
