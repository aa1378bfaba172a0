/*
 * Checks that FrameDriver advances a world one frame per RunFrame call and that FrameRecorder
 * gathers timings from those frames. The first test drives a bare world with a scripted pointer;
 * the other two build a playable scene through GameHarness and hand the driver a recorder that
 * tracks the scene's GameManager. In the recorder tests each RunFrame is followed by RecordDraw,
 * so a draw time belongs to the frame just run. The level roads are long so that the game is still
 * in the Gameplay state when the loops end, which both tests assert before reading statistics.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Input;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Levels;
using Bowline.Game.Tests.GameFlow;
using Bowline.Game.Tests.Runner;

namespace Bowline.Game.Tests.Composition;

public sealed class FrameDriverTests
{
    /// <summary>
    /// Notes the flags as a component sees them inside Update. The driver clears them before
    /// RunFrame returns, so a test reading World.Input afterwards could not tell whether a frame
    /// had seen them.
    /// </summary>
    private sealed class InputProbe : Behaviour
    {
        public readonly List<bool> PointerDowns = new();
        public readonly List<bool> SpaceDowns = new();

        protected override void Update()
        {
            PointerDowns.Add(World.Input.PointerDown);
            SpaceDowns.Add(World.Input.GetKeyDown(Key.Space));
        }
    }

    [Fact]
    public void AFrameSamplesTheInputStepsAndThenClearsTheOneFrameFlags()
    {
        using var world = new World(1) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        InputProbe probe = world.CreateGameObject("probe").AddComponent<InputProbe>();
        // Held is true from the start and never changes, so the press edge falls in the first
        // frame only and the later frames see a plain hold.
        var pointer = new ScriptedInput { Position = new Vector2(10f, 20f), Held = true };
        var driver = new FrameDriver(world, pointer);
        int ended = 0;
        driver.FrameEnded += () => ended++;

        driver.RunFrame();
        // The probe saw PointerDown as true during this frame, but the one-frame flag is gone by
        // now while the held state stays.
        Assert.False(world.Input.PointerDown);
        Assert.True(world.Input.PointerHeld);

        // A key press set between frames is seen by one frame only, not by every frame until the next sample.
        world.Input.SetKey(Key.Space, true);
        driver.RunFrame();
        driver.RunFrame();

        Assert.Equal(new[] { true, false, false }, probe.PointerDowns);
        Assert.Equal(new[] { false, true, false }, probe.SpaceDowns);
        Assert.Equal(3, driver.Frames);
        Assert.Equal(3, ended);
        // Each frame advances the clock by a fixed 1/60 s, whatever time the test really takes, so
        // three frames give 0.05 s.
        Assert.Equal(3.0 / 60.0, world.Time.Time, 5);
    }

    /// <summary>
    /// Puts one very slow draw outside gameplay and many short ones inside it, then checks that
    /// only the short ones reach the summary.
    /// </summary>
    [Fact]
    public void TheRecorderMeasuresGameplayFramesOnlyAndTheDrawsOfThoseFrames()
    {
        LevelObjectRegistry registry = TestLevels.Registry();
        var content = new GameplayContent(new GameConfigs(), new[] { new LevelData(1, LevelBuilder.CreateTemplate("long.json", TestLevels.LevelOfExactRoads(8f, 200f), registry)) }, null, false, registry);
        var recorder = new FrameRecorder(keepFrameTimes: true);
        using GameHarness game = GameHarness.SceneOnly(content, configure: scene =>
        {
            scene.World.ExceptionPolicy = CallbackExceptionPolicy.Rethrow;
            scene.GameplayController.mainPlayerControllerTemplate = FakePlayer.Template;
            // Tracking is set up in the configure callback, before the driver runs any frame of
            // the scene.
            recorder.Track(scene.GameManager);
        });
        var driver = new FrameDriver(game.World, recorder: recorder);

        driver.RunFrame();
        // This draw follows a frame run before loading has finished. If it were counted, the 99th
        // percentile below could not be expected to be 2.
        recorder.RecordDraw(500);
        game.FinishLoading();
        game.Tap(new Vector2(640f, 360f));
        Assert.Equal(GameState.Gameplay, game.GameManager.CurrentGameState);
        // Runs ten frames beyond the warm-up count, so frames remain to be summarised even when
        // the warm-up ones are left out.
        for (int i = 0; i < FrameRecorder.WarmupFramesPerLevel + 10; i++)
        {
            driver.RunFrame();
            recorder.RecordDraw(2);
        }

        Assert.Equal(GameState.Gameplay, game.GameManager.CurrentGameState);
        FrameStatistics stats = recorder.Summarize();
        Assert.True(stats.HasDraw);
        Assert.Equal(2, stats.DrawMsP99);
        Assert.True(stats.UpdateMsMax > 0 && stats.UpdateMsMax >= stats.UpdateMsP99);
        // NaN, not zero, marks that no level build was measured in this run.
        Assert.True(double.IsNaN(stats.LevelBuildMsMax));
    }

    [Fact]
    public void PastItsSizeTheRecorderKeepsAUniformSampleAndTheExactMaximum()
    {
        LevelObjectRegistry registry = TestLevels.Registry();
        // At 60 frames a second the 2000 frames below last about 33 s of game time, so the road is
        // ten times as long as in the test above.
        var content = new GameplayContent(new GameConfigs(), new[] { new LevelData(1, LevelBuilder.CreateTemplate("long.json", TestLevels.LevelOfExactRoads(8f, 2000f), registry)) }, null, false, registry);
        var recorder = new FrameRecorder(keepFrameTimes: true, maxKeptFrames: 100);
        using GameHarness game = GameHarness.SceneOnly(content, configure: scene =>
        {
            scene.World.ExceptionPolicy = CallbackExceptionPolicy.Rethrow;
            scene.GameplayController.mainPlayerControllerTemplate = FakePlayer.Template;
            recorder.Track(scene.GameManager);
        });
        var driver = new FrameDriver(game.World, recorder: recorder);
        driver.RunFrame();
        game.FinishLoading();
        game.StartGameplay();
        const int frames = 2000;
        for (int i = 0; i < frames; i++)
        {
            driver.RunFrame();
            // Passing the frame's index as its draw time lets the percentiles show which part of
            // the run the kept frames came from.
            recorder.RecordDraw(i);
        }

        Assert.Equal(GameState.Gameplay, game.GameManager.CurrentGameState);
        Assert.Equal(100, recorder.KeptFrameCount);
        var lines = new StringWriter();
        recorder.WriteFrameTimes(lines);
        // The first space-separated field on each written line is the frame number; the rest of
        // the line is ignored here.
        int[] kept = [.. lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => int.Parse(l.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture))];
        Assert.Equal(100, kept.Length);
        // A sample of the whole run, not its first hundred frames.
        Assert.True(kept.Max() > frames / 2 && kept.Min() < frames / 2, $"kept frames {kept.Min()}..{kept.Max()}");
        FrameStatistics stats = recorder.Summarize();
        // Draw times were the frame's index: the sample's median sits near the run's.
        Assert.InRange(stats.DrawMsP50, frames * 0.35, frames * 0.65);
        // With 2000 frames the median must lie in 700 to 1300 and the 99th percentile in 1800 to
        // 2000. Keeping only the first hundred frames would put both below 100.
        Assert.InRange(stats.DrawMsP99, frames * 0.9, frames);
        Assert.True(stats.UpdateMsMax >= stats.UpdateMsP99);
    }
}
