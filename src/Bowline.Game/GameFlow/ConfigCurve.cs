using System.Numerics;

namespace Bowline.Game.GameFlow;

/// <summary>A configured curve: keys (time, value) in time order, evaluated linearly and held flat past its ends.</summary>
public sealed class ConfigCurve
{
    public ConfigCurve(params Vector2[] keys)
    {
        Keys = keys;
    }

    public Vector2[] Keys { get; }

    public float Evaluate(float time)
    {
        Vector2[] k = Keys;
        if (k.Length == 0)
            return 0f;
        if (time <= k[0].X)
            return k[0].Y;
        for (int i = 1; i < k.Length; i++)
        {
            if (time <= k[i].X)
            {
                float span = k[i].X - k[i - 1].X;
                float t = span > 1e-9f ? (time - k[i - 1].X) / span : 1f;
                return k[i - 1].Y + (k[i].Y - k[i - 1].Y) * t;
            }
        }

        return k[^1].Y;
    }

    public ConfigCurve Clone() => new((Vector2[])Keys.Clone());
}
