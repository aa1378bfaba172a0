/*
 * Checks how a level's play turns into one to three stars, and that the success screen shows those
 * stars. The first test feeds counts straight into LevelScore. The second lets the autopilot play
 * shipped content, counts the enemies and blocks itself when play begins, and compares that count
 * with the score and the panel's sprites and captions at the end.
 */
using Bowline.Engine.Services;
using Bowline.Game.Combat;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.Ending;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;
using Bowline.Game.Runner;
using Bowline.Game.Tests.Autoplay;

namespace Bowline.Game.Tests.GameFlow;

public class LevelScoreTests
{
    // gates passed, on the better side, money piles, picked up -> stars, gates star, money star
    [Theory]
    [InlineData(4, 4, 20, 20, 3, true, true)]
    [InlineData(3, 2, 10, 6, 3, true, true)]     // two thirds and 60 % are enough
    [InlineData(3, 1, 10, 6, 2, false, true)]
    [InlineData(4, 3, 20, 11, 2, true, false)]
    [InlineData(5, 0, 20, 2, 1, false, false)]   // a 40-coin run: finished, nothing more
    [InlineData(0, 0, 0, 0, 3, true, true)]      // nothing to take or miss
    [InlineData(0, 0, 8, 0, 2, true, false)]
    public void StarsFollowHowTheLevelWasPlayed(int gates, int better, int piles, int collected, int stars, bool gatesStar, bool moneyStar)
    {
        var score = new LevelScore { GatesPassed = gates, GatesOnBetterSide = better, MoneyPiles = piles, MoneyPilesCollected = collected };
        // One star is for finishing, and each goal met adds one: 11 of 20 piles is 55 %, too few,
        // so that row has 1 + 1 + 0 = 2. A goal with nothing to count is met.
        Assert.Equal(stars, score.Stars);
        Assert.Equal(gatesStar, score.HasGatesStar);
        Assert.Equal(moneyStar, score.HasMoneyStar);
    }

    // A level played by the autopilot: every enemy and block counts one pile, each pile picked
    // up counts once, and the success screen lights the stars the score gives and says why.
    [Fact]
    public void TheSuccessScreenShowsTheStarsOfTheLevelJustPlayed()
    {
        ShippedContent content = AutoplayRun.LoadShipped();
        // A fresh name for each run keeps runs at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "bowline-stars-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var run = new AutoplayRun(content, new InMemorySettingsStore(), dir);
            GameScene scene = run.Scene;
            // Below zero means not counted yet, so the block in the loop runs once, on the first
            // frame seen in play.
            int piles = -1;
            long moneyBefore = 0;
            // At most 12,000 frames, 200 s at 60 a second; a run that gets stuck then fails on the
            // state check below.
            for (int i = 0; i < 60 * 200 && scene.GameManager.CurrentGameState != GameState.FinishSuccess; i++)
            {
                run.Driver.RunFrame();
                if (piles < 0 && scene.GameManager.CurrentGameState == GameState.Gameplay)
                {
                    RunnerLevel level = scene.LevelManager.CurrentRunnerLevelInstance!;
                    var enemies = new List<Enemy>();
                    var blocks = new List<PreEndingRoadBreakable>();
                    level.GetComponentsInChildren(enemies, true);
                    level.GetComponentsInChildren(blocks, true);
                    // Counted at the start of play, before the run can kill enemies or break
                    // blocks.
                    piles = enemies.Count + blocks.Count;
                    moneyBefore = run.Statistics.MoneyEarned;
                }
            }

            Assert.Equal(GameState.FinishSuccess, scene.GameManager.CurrentGameState);
            // The panel gets one more frame after the state change before its stars are read.
            run.Driver.RunFrame();
            LevelScore score = LevelScore.Of(run.World);
            Assert.True(piles > 0);
            Assert.Equal(piles, score.MoneyPiles);
            Assert.InRange(score.MoneyPilesCollected, 1, piles);
            Assert.True(run.Statistics.MoneyEarned > moneyBefore);
            Assert.Equal(run.Statistics.GatesPassed, score.GatesPassed);

            FinishSuccessPanel panel = run.Game.Presentation.FinishSuccessPanel;
            // The first star needs no condition, since the panel appears for a finished level.
            bool[] earned = { true, score.HasGatesStar, score.HasMoneyStar };
            for (int i = 0; i < FinishSuccessPanel.StarCount; i++)
                Assert.Same(earned[i] ? panel.earnedStarSprite : panel.missedStarSprite, panel.stars[i].Sprite);
            Assert.Equal("Level finished", panel.starCaptions[0].Value);
            Assert.Equal($"Best side {score.GatesOnBetterSide} of {score.GatesPassed} gates", panel.starCaptions[1].Value);
            Assert.Equal($"Money piles {score.MoneyPilesCollected} of {score.MoneyPiles}", panel.starCaptions[2].Value);
        }
        finally
        {
            // The run is declared inside the try block, so it is disposed before its folder is
            // deleted, also when an assertion fails.
            Directory.Delete(dir, true);
        }
    }
}
