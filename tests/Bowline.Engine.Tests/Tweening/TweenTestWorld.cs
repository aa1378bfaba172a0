using Bowline.Engine.Logging;

namespace Bowline.Engine.Tests.Tweening;

/// <summary>Small worlds for tween tests, stepped in exact binary fractions of a second.</summary>
internal static class TweenTestWorld
{
    /// <summary>A sixteenth of a second (under the clock's frame clamp): sums of it are exact, so times in the tests mean what they say.</summary>
    public const float Dt = 0.0625f;

    public static World Create(int seed = 1, CallbackExceptionPolicy policy = CallbackExceptionPolicy.Rethrow) =>
        new(seed, new Logger(null)) { ExceptionPolicy = policy };

    /// <summary>Steps the world for <paramref name="seconds"/> of real time in steps of <see cref="Dt"/>.</summary>
    public static void Run(this World world, float seconds)
    {
        int steps = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < steps; i++)
            world.Step(Dt);
    }
}
