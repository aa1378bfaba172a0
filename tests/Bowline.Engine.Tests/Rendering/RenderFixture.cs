namespace Bowline.Engine.Tests.Rendering;

internal static class RenderFixture
{
    public static World NewWorld() => new(7) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> seconds.</summary>
    public static void Run(World world, int frames, float dt = 0.1f)
    {
        for (int i = 0; i < frames; i++)
            world.Step(dt);
    }
}
