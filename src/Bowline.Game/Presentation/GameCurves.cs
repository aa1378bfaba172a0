using System.Numerics;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Presentation;

/// <summary>Motion curves of the presentation, sampled into configurable key curves.</summary>
public static class GameCurves
{
    /// <summary>A quadratic ease-out over 0..1: quick start, soft stop.</summary>
    public static ConfigCurve CreateEaseOut(int keys = 12)
    {
        keys = Math.Max(2, keys);
        var points = new Vector2[keys];
        for (int i = 0; i < keys; i++)
        {
            float t = i / (float)(keys - 1);
            points[i] = new Vector2(t, 1f - (1f - t) * (1f - t));
        }

        return new ConfigCurve(points);
    }
}
