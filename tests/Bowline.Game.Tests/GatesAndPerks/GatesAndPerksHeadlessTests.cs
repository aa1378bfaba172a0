using System.Numerics;
using Bowline.Engine;
using Bowline.Game.Combat;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.GatesAndPerks;
using Bowline.Game.Levels;
using Bowline.Game.Player;
using Bowline.Game.Presentation;
using Bowline.Game.Runner;
using Bowline.Game.Tests.Runner;

namespace Bowline.Game.Tests.GatesAndPerks;

public class GatesAndPerksHeadlessTests
{
    // A two-sided gate (damage +10 on the left, range +10 on the right) whose left side is under the
    // centre line, then a fire banner on the centre line.
    private const string Objects = """
        [ { "kind": "mathGate", "road": 0, "distance": 30, "offset": 0.25, "fields": { "gateWidth": 2, "sides": [
              { "type": "FireAttackMathGateType", "operation": "Add", "number": 10 },
              { "type": "FireRangeMathGateType", "operation": "Add", "number": 10 } ] } },
          { "kind": "perkItem", "road": 0, "distance": 70, "fields": { "perk": "FireArrowPerk" } } ]
        """;

    private static GameHarness Start() => Start(out _);

    /// <summary>The game with its presentation (screens, camera, floating texts) when asked for.</summary>
    private static GameHarness Start(out PresentationScene? presentation, bool withPresentation = false, float maxDamage = 0f)
    {
        PresentationScene? built = null;
        LevelObjectRegistry registry = TestLevels.Registry();
        GatesAndPerksContent.Register(registry);
        var configs = new GameConfigs
        {
            EnableProjectileThrower = false,
            ProjectileMinRangeDistance = 10f,
            ProjectileMaxRangeDistance = 40f,
            ProjectileMinRateInterval = 0.3f,
            ProjectileMaxRateInterval = 0.1f,
            ProjectileTravelSpeed = 30f,
            FirePerkMaxValue = 4f,
            FirePerkDamageIncreasePerStar = new[] { 10f, 20f, 30f },
        };
        if (maxDamage > 0f)
            configs.ProjectileMaxPowerDamage = maxDamage;
        var level = new LevelData(1, LevelBuilder.CreateTemplate("gates.json", TestLevels.Level(TestLevels.StraightRoad(200f, 8f), Objects), registry));
        GameHarness game = GameHarness.SceneOnly(new GameplayContent(configs, new[] { level }, null, false, registry), configure: scene =>
        {
            scene.World.ExceptionPolicy = CallbackExceptionPolicy.Rethrow;
            scene.GameplayController.mainPlayerControllerTemplate = PlayerTemplates.CreateMainPlayerTemplate();
            if (withPresentation)
                built = PresentationScene.Build(scene.World, scene.GameManager, scene.GameplayController, null, new UiConfigs { LoadingDuration = 0.2f });
        });
        presentation = built;
        game.Step();
        if (withPresentation)
        {
            // The loading panel ends the loading itself.
            Assert.True(game.StepUntil(() => game.GameManager.CurrentGameState == GameState.Menu, 600));
            game.Run(_ => game.GameManager.StartGameplay());
        }
        else
        {
            game.FinishLoading();
            game.Tap(new Vector2(640f, 360f));
        }
        return game;
    }

    [Fact]
    public void PlayerUsesTheGateSideUnderItArrowsPassTheUsedGateAndACollectedPerkChangesTheNextArrows()
    {
        using GameHarness game = Start();
        Assert.Equal(GameState.Gameplay, game.GameManager.CurrentGameState);
        var player = (MainPlayerController)game.Scene.GameplayController.MainPlayerController!;
        ProjectileThrower thrower = player.playerBow!.projectileThrower!;
        ProjectileThrowerStats stats = thrower.Stats!;
        RunnerLevel level = game.Scene.LevelManager.CurrentRunnerLevelInstance!;
        MathGate gate = level.GetManager<MathGateManager>()!.MathGates[0];
        float powerBefore = stats.Power.FinalPercent;
        float rangeBefore = stats.Range.FinalPercent;

        // The gate: the damage side under the player adds 0.2 x 10 points; the range side is left alone.
        Assert.True(game.StepUntil(() => !gate.IsUsable, 600));
        Assert.Equal(powerBefore + 2f, stats.Power.FinalPercent, 3);
        Assert.Equal(rangeBefore, stats.Range.FinalPercent);
        Assert.True(gate.MathGateSubs[0].IsUsed);
        Assert.False(gate.MathGateSubs[1].IsUsed);
        Assert.Equal(1, game.World.GetService<RunStatistics>()!.GatesPassed);

        // An arrow flying through the used gate is not stopped and changes no number.
        Projectile? through = null;
        game.Run(_ =>
        {
            GameObject arrowObject = game.World.Instantiate(CombatTemplates.Arrow);
            arrowObject.Transform.Position = gate.MathGateSubs[1].Transform.Position + new Vector3(0f, 1f, -2f);
            through = arrowObject.GetComponent<Projectile>()!;
            through.Initialize();
            through.Prepare(5f, 1, 20f, Vector3.UnitZ, 20f);
        });
        game.Step(20);
        Assert.True(through!.IsActive);
        Assert.True(through.Transform.Position.Z > gate.Transform.Position.Z + 1f);
        Assert.Equal(10f, gate.MathGateSubs[0].OperationNumber);
        Assert.Equal(10f, gate.MathGateSubs[1].OperationNumber);

        // The banner: arrows fill it, none burns before the player collects it, the next ones do.
        var shot = new List<Projectile>();
        thrower.OnShoot += shot.Add;
        game.Run(_ => GameConfigs.Instance.EnableProjectileThrower = true);
        var perks = (PerksController)player.PerksController!;
        PerkItem banner = level.GetComponentInChildren<PerkItem>()!;
        for (int i = 0; i < 600 && perks.ActivePerksTable.Count == 0; i++)
        {
            Assert.All(shot, a => Assert.False(a.IsActive && a.fireParticle!.IsEmitting));
            game.Step();
        }

        FireArrowPerk perk = Assert.IsType<FireArrowPerk>(Assert.Single(perks.ActivePerksTable).Value);
        Assert.True(banner.IsCollected);
        Assert.True(perk.CurrentValue > 0f, "arrows filled the banner before it was collected");
        Assert.Equal(FireDamagePercent(perk), stats.Power.PerkPercent);
        Assert.Equal(1, game.World.GetService<RunStatistics>()!.PerksCollected);

        shot.Clear();
        Assert.True(game.StepUntil(() => shot.Count > 0, 600));
        game.Step();
        Assert.All(shot, a => Assert.True(a.fireParticle!.IsEmitting));
        Assert.Equal(stats.Power.FinalValue, shot[0].Value);
    }

    private static float FireDamagePercent(PerkBase perk) => new[] { 10f, 20f, 30f, 40f }[perk.GetFilledStarCount()];

    [Fact]
    public void PassingAGateFloatsItsChangeAtTheBowInTheSidesColourAndThePlayScreenShowsTheNewDamage()
    {
        using GameHarness game = Start(out PresentationScene? presentation, true, maxDamage: 20f);
        Assert.Equal(GameState.Gameplay, game.GameManager.CurrentGameState);
        RunnerLevel level = game.Scene.LevelManager.CurrentRunnerLevelInstance!;
        MathGate gate = level.GetManager<MathGateManager>()!.MathGates[0];
        BowStatsWidget stats = presentation!.GameplayPanel.bowStats!;
        game.Step(2);
        string damageBefore = stats.DamageText;
        Assert.NotEqual(string.Empty, damageBefore);

        Assert.True(game.StepUntil(() => !gate.IsUsable, 600));
        game.Step(1);

        var shown = new List<FadingNotificationItemUI>();
        foreach (FadingNotificationItemBase item in presentation.Notifications.Pool)
        {
            if (item is FadingNotificationItemUI ui && ui.IsAlive)
                shown.Add(ui);
        }

        FadingNotificationItemUI feedback = Assert.Single(shown);
        Assert.Equal("Damage +10", feedback.text!.Value);
        Bowline.Engine.Mathematics.Color sideColor = default;
        game.Run(_ => sideColor = gate.MathGateSubs[0].PassFeedbackColor);
        Assert.Equal(sideColor, feedback.text.Color);
        Assert.Equal(1f, feedback.text.Color.A);

        // It starts on the screen just above the bow, not where the gate stood.
        var player = (MainPlayerController)game.Scene.GameplayController.MainPlayerController!;
        Vector3 bowOnScreen = presentation.Camera.GameCamera!.WorldToScreenPoint(player.Transform.Position);
        Vector2 textOnScreen = presentation.Canvas.CanvasToScreen(feedback.RectTransform.GetWorldRect()).Center;
        Assert.InRange(textOnScreen.X - bowOnScreen.X, -60f, 60f);
        Assert.InRange(textOnScreen.Y - bowOnScreen.Y, 0f, 260f);

        Assert.NotEqual(damageBefore, stats.DamageText);
    }

    [Theory]
    [InlineData("FireAttackMathGateType", MathGateSub.MathOperation.Add, 15f, false, "Damage +15")]
    [InlineData("FireRateMathGateType", MathGateSub.MathOperation.Multiply, 2f, false, "Fire Rate \u00D72")]
    [InlineData("FireRangeMathGateType", MathGateSub.MathOperation.Substract, 10f, false, "Range -10")]
    [InlineData("FireAttackMathGateType", MathGateSub.MathOperation.Divide, 2.5f, false, "Damage \u00F72")]
    [InlineData("FireAttackMathGateType", MathGateSub.MathOperation.Add, 15f, true, "")]
    [InlineData("GenericMathGateType", MathGateSub.MathOperation.Add, 15f, false, "")]
    public void GateFeedbackReadsTheSidesTitleAndOperation(string type, MathGateSub.MathOperation operation, float number, bool hidden, string expected)
    {
        World world = TestLevels.NewWorld();
        world.SetService(GameComposition.CreateRegistry());
        using World.Scope scope = world.MakeCurrent();
        MathGateSub sub = world.CreateGameObject("Side").AddComponent<MathGateSub>();
        sub.GateType = type;
        sub.Operation = operation;
        sub.OperationNumber = number;
        sub.IsHidden = hidden;
        sub.Initialize();

        Assert.Equal(System.Text.RegularExpressions.Regex.Unescape(expected), sub.CreatePassFeedbackText());
    }
}
