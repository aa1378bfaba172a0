using System.Numerics;
using Bowline.Engine.Mathematics;

namespace Bowline.Desktop.Rendering;

/// <summary>The camera of the frame being drawn, in both frames, plus its fog, for the passes that face or fade by it.</summary>
internal struct ViewInfo
{
    public Vector3 GamePosition;
    public Vector3 GameForward;
    public Vector3 GameRight;
    public Vector3 GameUp;

    /// <summary>Camera position in Raylib's (mirrored) frame.</summary>
    public Vector3 Position;

    /// <summary>Screen right, screen up and view direction in Raylib's frame.</summary>
    public Vector3 Right;
    public Vector3 Up;
    public Vector3 Forward;

    public float Near;
    public float Far;
    public float TanHalfFovY;
    public float TanHalfFovX;

    /// <summary>Pixels per world unit at one unit of depth, vertically.</summary>
    public float PixelsPerUnitAtDepthOne;

    public bool FogEnabled;
    public Color FogColor;
    public float FogStart;
    public float FogEnd;

    /// <summary>A colour as the fog leaves it at <paramref name="distance"/> (alpha kept).</summary>
    public readonly Color Fogged(Color c, float distance)
    {
        if (!FogEnabled || FogEnd <= FogStart)
            return c;
        float f = Mathf.Clamp01((distance - FogStart) / (FogEnd - FogStart));
        return new Color(c.R + (FogColor.R - c.R) * f, c.G + (FogColor.G - c.G) * f, c.B + (FogColor.B - c.B) * f, c.A);
    }

    /// <summary>Whether a sphere would cover less than <paramref name="minPixels"/> pixels of radius on screen.</summary>
    public readonly bool TooSmall(Vector3 center, float radius, float minPixels)
    {
        float z = Vector3.Dot(center - GamePosition, GameForward);
        return z > radius && radius * PixelsPerUnitAtDepthOne < minPixels * z;
    }

    /// <summary>Whether a sphere in game space can be seen: in front, nearer than the far clip, inside the view cone.</summary>
    public readonly bool SphereVisible(Vector3 center, float radius)
    {
        Vector3 d = center - GamePosition;
        float z = Vector3.Dot(d, GameForward);
        if (z + radius < Near || z - radius > Far)
            return false;
        float x = MathF.Abs(Vector3.Dot(d, GameRight));
        float y = MathF.Abs(Vector3.Dot(d, GameUp));
        // Widen by the radius over the cosine of the half-angle so spheres touching the edge stay in.
        float padX = radius * MathF.Sqrt(1f + TanHalfFovX * TanHalfFovX);
        float padY = radius * MathF.Sqrt(1f + TanHalfFovY * TanHalfFovY);
        return x <= z * TanHalfFovX + padX && y <= z * TanHalfFovY + padY;
    }
}
