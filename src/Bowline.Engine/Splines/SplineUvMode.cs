namespace Bowline.Engine.Splines;

/// <summary>How a spline mesh's V coordinate runs along the strip (before its scale and offset).</summary>
public enum SplineUvMode
{
    /// <summary>World distance from the start: a texture repeats every 1 / scale units however long the strip is.</summary>
    Distance,

    /// <summary>0 at the start to 1 at the end: a texture stretches with the strip.</summary>
    Clip,
}
