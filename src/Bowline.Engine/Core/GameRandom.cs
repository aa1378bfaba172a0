/*
 * Forwards each call to the RandomSource of World.Current, looked up anew every time, so results
 * follow whichever world is current; with none, it throws InvalidOperationException.
 */
using System.Numerics;

namespace Bowline.Engine;

/// <summary>The random source of the world current on this thread.</summary>
public static class GameRandom
{
    private static RandomSource Source => (World.Current ?? throw new InvalidOperationException("No current world.")).Random;

    public static float Value => Source.Value;

    public static float Range(float min, float max) => Source.Range(min, max);

    public static int Range(int min, int max) => Source.Range(min, max);

    public static float Sign() => Source.Sign();

    public static Vector3 InsideUnitSphere() => Source.InsideUnitSphere();
}
