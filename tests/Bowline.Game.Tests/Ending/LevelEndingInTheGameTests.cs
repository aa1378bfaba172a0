/*
 * Plays a small level in the fully composed game and checks both ways its end can go: the bow is
 * stopped by a block, or it runs on past the roads. The nested Game helper writes the level into a
 * temporary copy of the content, composes the harness from it and starts gameplay, so a test
 * begins with the bow already running. From there the tests step frames until a state is reached
 * and read the scene. The number of blocks per row selects the scenario: 3 puts blocks in the way,
 * 0 asks for none.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.Ending;
using Bowline.Game.GameFlow;
using Bowline.Game.Player;
using Bowline.Game.Presentation.Scenery;
using Bowline.Game.Runner;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Ending;

/// <summary>How a level ends in the composed game: what the bow runs on, and what a standing block does before the success screen.</summary>
public class LevelEndingInTheGameTests
{
    /// <summary>
    /// BLOCKS is a plain placeholder swapped by Replace, which lets the JSON braces stand unescaped
    /// in the raw string. The invariant culture keeps the number valid JSON on any machine.
    /// </summary>
    private static string Level(int blocksPerRow) => """
        { "name": "Ending", "roads": [
            { "kind": "spline", "points": [ { "position": [0, 0, 0], "size": 8 }, { "position": [0, 0, 40], "size": 8 } ] },
            { "kind": "preEnding", "breakable": "block", "itemCountHorizontalAlignment": BLOCKS, "points": [ { "position": [0, 0, 0], "size": 8 }, { "position": [0, 0, 40], "size": 8 } ] },
            { "kind": "ending", "movementStartPoint": [0, 0, 0], "movementEndPoint": [0, 0, 30], "roadWidth": 8 } ],
          "objects": [] }
        """.Replace("BLOCKS", blocksPerRow.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private sealed class Game : IDisposable
    {
        private readonly string _dir;

        /// <summary>
        /// The order matters: the level must be on disk before Load reads the content, and the
        /// projectile switch must be set before Compose builds the game from it. Gameplay is
        /// started only once the menu state has been reached.
        /// </summary>
        public Game(int blocksPerRow)
        {
            _dir = ContentPaths.CopyToTemp();
            File.WriteAllText(Path.Combine(_dir, "levels", "level-001.json"), Level(blocksPerRow));
            ShippedContent content = GameComposition.Load(_dir);
            // No arrows: the bow meets the first row standing.
            content.Gameplay.Configs.EnableProjectileThrower = false;
            Harness = GameHarness.Compose(content, seed: 5);
            Harness.StepUntil(() => Harness.State == GameState.Menu, GameHarness.MenuFrames);
            Harness.Run(s => s.GameManager.StartGameplay());
        }

        public GameHarness Harness { get; }

        public World World => Harness.World;

        public GameScene Scene => Harness.Scene;

        public MainPlayerController Player => (MainPlayerController)Scene.GameplayController.MainPlayerController!;

        /// <summary>
        /// The harness goes first, so the game is shut down before its content directory is
        /// deleted.
        /// </summary>
        public void Dispose()
        {
            Harness.Dispose();
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public void ABowStoppedByABlockSeesItsNumberFlashItsBodyGlowAndTheCameraJoltBeforeTheSuccessScreen()
    {
        using var game = new Game(3);
        MainPlayerController player = game.Player;
        Transform bow = player.playerBow!.Transform;
        // The local position is taken, so the bow's run along the road does not count as recoil;
        // only its movement relative to its parent does.
        Vector3 rest = bow.LocalPosition;
        game.Harness.StepUntil(() => player.IsDead, 60 * 30);
        Assert.True(player.IsDead);
        // Unscaled time is used here and for the success moment, so a change of time scale cannot
        // distort the measured delay.
        double diedAt = game.World.Time.UnscaledTime;
        var blocks = new List<PreEndingRoadBreakable>();
        game.Scene.LevelManager.CurrentRunnerLevelInstance!.GameObject.GetComponentsInChildren(blocks);
        // Exactly one block may claim the stop, even though the row holds several side by side.
        // Any other block then supplies the calm text colour used as a baseline.
        PreEndingRoadBreakable stopper = Assert.Single(blocks, b => b.IsStoppingPlayer);
        Color calm = blocks.First(b => !b.IsStoppingPlayer).healthText!.Color;

        // The stop is a moment of its own: the camera jolts and the block's body glows, then cools.
        Assert.True(game.Harness.Presentation.Camera.IsJolting);
        // The glow is sampled once before the loop, because it may already be at its strongest on
        // the frame of the stop and the loop reads it only after a further step.
        float hottest = stopper.BodyFlash;
        float reddest = 0f, farthestBack = 0f;
        // Stays at -1 if success never comes within 180 steps, which makes the final range check
        // fail.
        double successAt = -1;
        for (int i = 0; i < 60 * 3 && successAt < 0; i++)
        {
            game.Harness.Step();
            if (game.Scene.GameManager.CurrentGameState == GameState.FinishSuccess)
            {
                successAt = game.World.Time.UnscaledTime;
                break;
            }

            Color c = stopper.healthText!.Color;
            // Redness is how far red exceeds green, less the same difference on a calm block. If
            // red and green go from 1 and 1 to 1 and 0.6, the score is 0.4.
            reddest = MathF.Max(reddest, c.R - c.G - (calm.R - calm.G));
            // Forward is +Z, so a positive difference means the bow has been pushed back from its
            // rest position.
            farthestBack = MathF.Max(farthestBack, rest.Z - bow.LocalPosition.Z);
            hottest = MathF.Max(hottest, stopper.BodyFlash);
        }

        Assert.True(hottest > 0.8f, $"the stopping block never glowed ({hottest})");
        // By the success screen all the effects must be over: no glow, no camera jolt, and the bow
        // back at rest. Lengthening an effect therefore also means checking it against the 0.95 to
        // 1.2 second delay asserted below.
        Assert.Equal(0f, stopper.BodyFlash);
        Assert.False(game.Harness.Presentation.Camera.IsJolting);

        Assert.True(reddest > 0.3f, $"the stopping block's number never flashed ({reddest})");
        Assert.True(farthestBack > 0.4f, $"the bow recoiled only {farthestBack}");
        Assert.True(Vector3.Distance(rest, bow.LocalPosition) < 1e-3f, $"the bow did not settle back: {rest} {bow.LocalPosition}");
        Assert.InRange(successAt - diedAt, 0.95, 1.2);
    }

    [Fact]
    public void PastTheEndOfTheRoadsTheBowRunsOnARoadThatReachesAsFarAsTheCameraSees()
    {
        using var game = new Game(0);
        MainPlayerController player = game.Player;
        SceneryRunOut runOut = game.World.FindFirstComponent<SceneryRunOut>()!;
        // At the start the far end of the run-out is out of the camera's reach and not drawn at all.
        Assert.NotNull(runOut.viewer);
        Assert.Contains(runOut.Pieces, p => !p.ActiveSelf);
        game.Harness.StepUntil(() => game.Harness.State == GameState.FinishSuccess, 60 * 60);
        Assert.Equal(GameState.FinishSuccess, game.Scene.GameManager.CurrentGameState);

        // At the ending everything the camera can reach shows.
        Assert.True(runOut.RunOutRoad!.ActiveSelf);
        foreach (GameObject piece in runOut.Pieces)
        {
            // The rule runs one way only: a piece within viewDistance must be shown, while one
            // beyond it may be shown or hidden.
            bool inReach = Vector3.Distance(piece.Transform.Position, runOut.viewer!.Position) <= runOut.viewDistance;
            Assert.True(!inReach || piece.ActiveSelf, $"{piece.Name} is in the camera's reach but hidden");
        }

        RoadManager roads = game.Scene.LevelManager.CurrentRunnerLevelInstance!.roadManager!;
        Bowline.Engine.Splines.SplineComputer strip = runOut.RunOutRoad!.GetComponent<Bowline.Engine.Splines.SplineComputer>()!;
        Vector3 chainEnd = roads.GetRoadPoint(roads.TotalRoadLength, 0f).Position;
        // The run-out must begin where the road chain ends, or the bow would meet a gap or a step
        // there.
        Assert.True(Vector3.Distance(chainEnd, strip.Evaluate(0.0).Position) < 0.01f);
        Assert.True(strip.CalculateLength() >= Bowline.Game.Presentation.Scenery.SceneryComposition.FogEnd * 0.8f);
        Assert.True(runOut.Pieces.Count > 50);

        // Wherever the bow got to, it stands on the chain or on the run-out, not on the grass beside them.
        Vector3 at = player.Transform.Position;
        bool onRoads = false;
        // Samples the chain every 0.25 units. The 0.5 slack covers the spacing between samples and
        // also the ending road, whose own width narrows almost to nothing at the finish.
        for (float d = 0f; d <= roads.TotalRoadLength && !onRoads; d += 0.25f)
        {
            RoadBase.RoadPoint p = roads.GetRoadPoint(d, 0f);
            onRoads = Vector3.Distance(Flat(at), Flat(p.Position)) <= p.RoadWidth * 0.5f + 0.5f;
        }

        Vector3 onStrip = strip.Project(at).Position;
        // Projection returns the nearest strip point even for a position behind the strip's start.
        // The dot product rejects those: a bow 3 units before the chain end is within 4.5 of the
        // strip, but scores -3 and does not count.
        bool onRunOut = Vector3.Distance(Flat(at), Flat(onStrip)) <= 4.5f && Vector3.Dot(at - chainEnd, Vector3.UnitZ) >= -0.5f;
        Assert.True(onRoads || onRunOut, $"the bow ended at {at}, off every road; chain end {chainEnd}, strip {onStrip}");

        // The pieces stand off the run-out's surface.
        foreach (GameObject piece in runOut.Pieces)
        {
            Vector3 p = piece.Transform.Position;
            // Compares X with the strip's start only, which works because the run-out is taken to
            // go straight along Z. The 4.5 matches the half width used for the bow above.
            Assert.True(MathF.Abs(p.X - strip.Evaluate(0.0).Position.X) > 4.5f, $"{piece.Name} at {p} stands on the run-out");
        }
    }

    /// <summary>
    /// Drops the height, so distances are measured on the ground plane and the bow's elevation does
    /// not matter.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
