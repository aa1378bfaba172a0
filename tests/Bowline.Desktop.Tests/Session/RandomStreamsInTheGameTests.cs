/*
 * Plays the same seeded twelve levels headless three times and compares the JSON reports: once
 * plain, once with extra draws on the looks streams and denser scenery, once with extra draws on
 * the gameplay stream. RunTwelveLevels builds the session, adds a RandomNoise behaviour when
 * asked, runs frames until the session is finished and returns the report with two counts. Those
 * counts prove that the disturbance took place, so equal reports mean something.
 */
using Bowline.Desktop.CommandLine;
using Bowline.Desktop.Session;
using Bowline.Engine;
using Bowline.Game.Runner;

namespace Bowline.Desktop.Tests.Session;

/// <summary>Looks draw from their own streams: a visual change never moves a figure of the run.</summary>
public sealed class RandomStreamsInTheGameTests
{
    private enum Noise { None, Cosmetic, Gameplay }

    /// <summary>Draws a few numbers a frame (a different count each frame) from the chosen streams, as a new effect would.</summary>
    private sealed class RandomNoise : Behaviour
    {
        public bool OnGameplay;

        public int Draws { get; private set; }

        protected override void Update()
        {
            // One to five rounds a frame: frame 7 gives 1 + 7 % 5 = 3. The changing count keeps
            // the streams from being shifted by a constant amount.
            int n = 1 + World.Time.FrameCount % 5;
            for (int i = 0; i < n; i++)
            {
                if (OnGameplay)
                {
                    World.Random.Gameplay.Range(0f, 1f);
                }
                else
                {
                    World.Random.Scenery.Range(0f, 1f);
                    World.Random.Effects.InsideUnitSphere();
                    World.Random.Palettes.Range(0, 7);
                }

                // Counts rounds, not calls: a cosmetic round makes three draws and still adds one.
                Draws++;
            }
        }
    }

    private static (string Summary, int SceneryPieces, int Draws) RunTwelveLevels(Noise noise)
    {
        string dataDirectory = Path.Combine(Path.GetTempPath(), "bowline-streams-" + Guid.NewGuid().ToString("N"));
        try
        {
            LaunchOptions options = LaunchOptionsParser.Parse(
                new[] { "--headless", "--autoplay", "--levels", "12", "--seed", "1", "--data-dir", dataDirectory }, out string? error)
                ?? throw new InvalidOperationException(error);
            using GameSession session = GameSession.Create(options, TextWriter.Null);
            // Collected once before the first frame; both the density change and the piece count
            // below work on this list.
            var environments = new List<EnvironmentManager>();
            foreach (GameObject go in session.World.Objects)
            {
                if (go.GetComponent<EnvironmentManager>() is { } environment)
                    environments.Add(environment);
            }

            RandomNoise? noiseMaker = null;
            if (noise != Noise.None)
            {
                using World.Scope scope = session.World.MakeCurrent();
                noiseMaker = new GameObject("Noise", session.World).AddComponent<RandomNoise>();
                noiseMaker.OnGameplay = noise == Noise.Gameplay;
                // Denser scenery: more pieces placed, more draws for their size and turn.
                if (noise == Noise.Cosmetic)
                {
                    // A shorter interval means more pieces over the same stretch: 10 becomes 7,
                    // about 1.4 times as many. It is set before any frame has been run here.
                    foreach (EnvironmentManager environment in environments)
                        environment.forwardInterval *= 0.7f;
                }
            }

            int sceneryPieces = 0;
            while (!session.IsFinished)
            {
                session.Driver.RunFrame();
                int pieces = 0;
                foreach (EnvironmentManager environment in environments)
                    pieces += environment.EnvironmentAssets.Count;
                // Keeps the peak held at the end of a frame over all managers, so a piece that
                // stays for many frames is not counted again.
                sceneryPieces = Math.Max(sceneryPieces, pieces);
            }

            return (session.BuildReport().ToJson(), sceneryPieces, noiseMaker?.Draws ?? 0);
        }
        finally
        {
            // The session is declared inside the outer try, so it is already disposed here. An
            // IOException, which includes a missing directory, is swallowed so that cleanup cannot
            // hide the result of the run.
            try
            {
                Directory.Delete(dataDirectory, true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void ExtraCosmeticDrawsAndDenserSceneryLeaveTheTwelveLevelSummaryByteIdentical()
    {
        (string plain, int plainPieces, _) = RunTwelveLevels(Noise.None);
        (string cosmetic, int densePieces, int cosmeticDraws) = RunTwelveLevels(Noise.Cosmetic);
        (string gameplay, _, int gameplayDraws) = RunTwelveLevels(Noise.Gameplay);

        Assert.Contains("\"levelsCompleted\":12,", plain);
        Assert.True(densePieces > plainPieces, $"denser scenery placed {densePieces} pieces, the plain run {plainPieces}");
        // Without this floor, a noise maker that never updated would let the equality below pass
        // for nothing.
        Assert.True(cosmeticDraws > 1000 && gameplayDraws > 1000);
        Assert.Equal(plain, cosmetic);
        // The same draws on the gameplay stream do move the run: the check above can fail.
        Assert.NotEqual(plain, gameplay);
    }
}
