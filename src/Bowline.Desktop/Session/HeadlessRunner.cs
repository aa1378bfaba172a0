namespace Bowline.Desktop.Session;

/// <summary>Runs a session without a window: fixed 1/60 s steps, as fast as the machine goes.</summary>
public static class HeadlessRunner
{
    public const float StepSeconds = 1f / 60f;

    /// <summary>Steps until the session is finished (or forever for an unbounded run).</summary>
    public static void Run(GameSession session, CancellationToken cancel = default)
    {
        while (!session.IsFinished && !cancel.IsCancellationRequested)
        {
            session.BeforeStep();
            session.World.Step(StepSeconds);
            session.AfterStep();
        }
    }
}
