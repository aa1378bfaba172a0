/*
 * Runs gates and perks in the real game scene with the real player, without a window. Start builds
 * a one-level game from a JSON list of objects and returns with play under way; with presentation
 * it also offers the panels, the camera and the floating texts. Most tests then step until the
 * player has passed a gate and compare the bow's stats, the text that floats up and the level's
 * score. The tests of a single side or gate skip the level and build the object in a bare world,
 * which they keep current throughout.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Rendering;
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
    private static GameHarness Start(out PresentationScene? presentation, bool withPresentation = false, float maxDamage = 0f, string objects = Objects)
    {
        // An out parameter cannot be captured by a lambda, so the scene goes into this local first
        // and is handed over once SceneOnly has run the configure action.
        PresentationScene? built = null;
        LevelObjectRegistry registry = TestLevels.Registry();
        GatesAndPerksContent.Register(registry);
        // The thrower starts switched off so that no arrow reaches a gate or banner before a test
        // wants it to. The ranges are round numbers that make the expected figures easy to work
        // out by hand.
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
        // Zero means that the configuration's own maximum damage is kept.
        if (maxDamage > 0f)
            configs.ProjectileMaxPowerDamage = maxDamage;
        var level = new LevelData(1, LevelBuilder.CreateTemplate("gates.json", TestLevels.Level(TestLevels.StraightRoad(200f, 8f), objects), registry));
        GameHarness game = GameHarness.SceneOnly(new GameplayContent(configs, new[] { level }, null, false, registry), configure: scene =>
        {
            scene.World.ExceptionPolicy = CallbackExceptionPolicy.Rethrow;
            // The real player is needed here, since the tests read its bow, its stats and its
            // perks.
            scene.GameplayController.mainPlayerControllerTemplate = PlayerTemplates.CreateMainPlayerTemplate();
            // The presentation is attached before the first frame, so it sees the game from
            // Loading on. The short loading time keeps the wait for the menu to a few frames.
            if (withPresentation)
                built = PresentationScene.Build(scene.World, scene.GameManager, scene.GameplayController, null, new UiConfigs { LoadingDuration = 0.2f });
        });
        presentation = built;
        game.Step();
        if (withPresentation)
        {
            // The loading panel ends the loading itself.
            Assert.True(game.StepUntil(() => game.GameManager.CurrentGameState == GameState.Menu, 600));
            // Called directly, so the start does not depend on where a tap would land on the
            // menu's screen.
            game.Run(_ => game.GameManager.StartGameplay());
        }
        else
        {
            // Without a loading panel the harness ends the loading itself, and a tap then starts
            // play.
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
        // The change is measured from these values, so the test does not depend on the percent the
        // bow starts with.
        float powerBefore = stats.Power.FinalPercent;
        float rangeBefore = stats.Range.FinalPercent;

        // The gate: the damage side under the player adds 0.2 x 10 points; the range side is left alone.
        Assert.True(game.StepUntil(() => !gate.IsUsable, 600));
        Assert.Equal(powerBefore + 2f, stats.Power.FinalPercent, 3);
        Assert.Equal(rangeBefore, stats.Range.FinalPercent);
        Assert.True(gate.MathGateSubs[0].IsUsed);
        Assert.False(gate.MathGateSubs[1].IsUsed);
        // The gate has two sides but counts as one gate passed.
        Assert.Equal(1, game.World.GetService<RunStatistics>()!.GatesPassed);

        // An arrow flying through the used gate is not stopped and changes no number.
        Projectile? through = null;
        game.Run(_ =>
        {
            GameObject arrowObject = game.World.Instantiate(CombatTemplates.Arrow);
            // Aimed at the side the player did not take, which shows that using one side opens the
            // whole gate to arrows. The arrow starts 2 in front of the gate and flies along +Z.
            arrowObject.Transform.Position = gate.MathGateSubs[1].Transform.Position + new Vector3(0f, 1f, -2f);
            through = arrowObject.GetComponent<Projectile>()!;
            through.Initialize();
            through.Prepare(5f, 1, 20f, Vector3.UnitZ, 20f);
        });
        // A third of a second, in which the arrow has to get from 2 in front of the gate to more
        // than 1 behind it while still active.
        game.Step(20);
        Assert.True(through!.IsActive);
        Assert.True(through.Transform.Position.Z > gate.Transform.Position.Z + 1f);
        Assert.Equal(10f, gate.MathGateSubs[0].OperationNumber);
        Assert.Equal(10f, gate.MathGateSubs[1].OperationNumber);

        // The banner: arrows fill it, none burns before the player collects it, the next ones do.
        var shot = new List<Projectile>();
        // Subscribed before the thrower is switched on, so the list holds its arrows from the
        // first one.
        thrower.OnShoot += shot.Add;
        // The change goes to the world's copy of the configuration and takes effect in the middle
        // of the level.
        game.Run(_ => GameConfigs.Instance.EnableProjectileThrower = true);
        var perks = (PerksController)player.PerksController!;
        PerkItem banner = level.GetComponentInChildren<PerkItem>()!;
        // A plain loop in place of StepUntil, because the arrows are checked before each frame.
        // Arrows no longer in flight are passed over.
        for (int i = 0; i < 600 && perks.ActivePerksTable.Count == 0; i++)
        {
            Assert.All(shot, a => Assert.False(a.IsActive && a.fireParticle!.IsEmitting));
            game.Step();
        }

        FireArrowPerk perk = Assert.IsType<FireArrowPerk>(Assert.Single(perks.ActivePerksTable).Value);
        Assert.True(banner.IsCollected);
        Assert.True(perk.CurrentValue > 0f, "arrows filled the banner before it was collected");
        // The stars filled by the time of collection decide the bonus, so the expected value is
        // worked out from the perk itself.
        Assert.Equal(FireDamagePercent(perk), stats.Power.PerkPercent);
        Assert.Equal(1, game.World.GetService<RunStatistics>()!.PerksCollected);

        // Cleared so that the first entry is an arrow shot after the banner was collected.
        shot.Clear();
        Assert.True(game.StepUntil(() => shot.Count > 0, 600));
        game.Step();
        Assert.All(shot, a => Assert.True(a.fireParticle!.IsEmitting));
        // An arrow carries the damage that the stats give with the perk included.
        Assert.Equal(stats.Power.FinalValue, shot[0].Value);
    }

    /// <summary>
    /// The index is the number of filled stars. No star gives 10; one to three stars give 10 more
    /// than the configured 10, 20 and 30, so two stars make 10 + 20 = 30.
    /// </summary>
    private static float FireDamagePercent(PerkBase perk) => new[] { 10f, 20f, 30f, 40f }[perk.GetFilledStarCount()];

    [Fact]
    public void PassingAGateFloatsItsChangeAtTheBowInTheSidesColourAndThePlayScreenShowsTheNewDamage()
    {
        using GameHarness game = Start(out PresentationScene? presentation, true, maxDamage: 20f);
        Assert.Equal(GameState.Gameplay, game.GameManager.CurrentGameState);
        RunnerLevel level = game.Scene.LevelManager.CurrentRunnerLevelInstance!;
        MathGate gate = level.GetManager<MathGateManager>()!.MathGates[0];
        BowStatsWidget stats = presentation!.GameplayPanel.bowStats!;
        // Gives the play screen time to write its figures, which the next lines take as the state
        // before the gate.
        game.Step(2);
        string damageBefore = stats.DamageText;
        Assert.NotEqual(string.Empty, damageBefore);

        Assert.True(game.StepUntil(() => !gate.IsUsable, 600));
        // The text and the corner strip are read one frame after the gate was used, when both show
        // the new damage.
        game.Step(1);

        var shown = new List<FadingNotificationItemUI>();
        // The pool also holds items that are not showing, so only the live ones are kept; one gate
        // must leave exactly one.
        foreach (FadingNotificationItemBase item in presentation.Notifications.Pool)
        {
            if (item is FadingNotificationItemUI ui && ui.IsAlive)
                shown.Add(ui);
        }

        FadingNotificationItemUI feedback = Assert.Single(shown);
        Assert.Equal("Damage " + damageBefore + " \u2192 " + stats.DamageText, feedback.text!.Value);
        Bowline.Engine.Mathematics.Color sideColor = default;
        // Read through Run, which makes the world current for the getter.
        game.Run(_ => sideColor = gate.MathGateSubs[0].PassFeedbackColor);
        Assert.Equal(sideColor, feedback.text.Color);
        Assert.Equal(1f, feedback.text.Color.A);

        // It starts on the screen just above the bow, not where the gate stood.
        var player = (MainPlayerController)game.Scene.GameplayController.MainPlayerController!;
        Vector3 bowOnScreen = presentation.Camera.GameCamera!.WorldToScreenPoint(player.Transform.Position);
        // The text lies in canvas units and the bow in the world; both are brought to screen
        // pixels before they are compared.
        Vector2 textOnScreen = presentation.Canvas.CanvasToScreen(feedback.RectTransform.GetWorldRect()).Center;
        Assert.InRange(textOnScreen.X - bowOnScreen.X, -60f, 60f);
        // A positive difference means above the bow, so the text may be up to 260 pixels higher
        // but not lower.
        Assert.InRange(textOnScreen.Y - bowOnScreen.Y, 0f, 260f);

        Assert.NotEqual(damageBefore, stats.DamageText);
    }

    // One side across the road; the bow's stats stand at 20 %: damage 1 + 19 x 20 % = 4.8, an
    // interval of 0.3 - 0.2 x 20 % = 0.26 s (3.8/s), a range of 10 + 30 x 20 % = 16 m. Gates work
    // on the percent, scaled by their type's factor (damage 20 %, rate 25 %, range 30 %).
    [Theory]
    [InlineData("FireAttackMathGateType", "Add", 30f, "Damage 4.8 \u2192 5.9")]
    [InlineData("FireAttackMathGateType", "Substract", 10f, "Damage 4.8 \u2192 4.4")]
    [InlineData("FireAttackMathGateType", "Multiply", 3f, "Damage 4.8 \u2192 3.3")]
    [InlineData("FireAttackMathGateType", "Divide", 2f, "Damage 4.8 \u2192 1.4")]
    [InlineData("FireRateMathGateType", "Add", 40f, "Fire Rate 3.8 \u2192 4.2/s")]
    [InlineData("FireRateMathGateType", "Substract", 40f, "Fire Rate 3.8 \u2192 3.6/s")]
    [InlineData("FireRateMathGateType", "Multiply", 2f, "Fire Rate 3.8 \u2192 3.6/s")]
    [InlineData("FireRateMathGateType", "Divide", 2f, "Fire Rate 3.8 \u2192 3.4/s")]
    [InlineData("FireRangeMathGateType", "Add", 10f, "Range 16 \u2192 17 m")]
    [InlineData("FireRangeMathGateType", "Substract", 10f, "Range 16 \u2192 15 m")]
    [InlineData("FireRangeMathGateType", "Multiply", 30f, "Range 16 \u2192 40 m max")]
    [InlineData("FireRangeMathGateType", "Divide", 2f, "Range 16 \u2192 11 m")]
    [InlineData("FireAttackMathGateType", "Substract", 900f, "Damage 4.8 \u2192 1.0 min")]
    [InlineData("FireAttackMathGateType", "Add", 0f, "Damage stays 4.8")]
    public void WhatFloatsUpAtAGateIsTheStatsChangeAsTheCornerStripShowsIt(string type, string operation, float number, string expected)
    {
        // The single side is as wide as the road, 8, so the player cannot miss it. The invariant
        // culture keeps a decimal point in the JSON on any machine.
        string objects = "[ { \"kind\": \"mathGate\", \"road\": 0, \"distance\": 30, \"fields\": { \"gateWidth\": 8, \"sides\": [ " +
                         $"{{ \"type\": \"{type}\", \"operation\": \"{operation}\", \"number\": {number.ToString(System.Globalization.CultureInfo.InvariantCulture)} }} ] }} }} ]";
        using GameHarness game = Start(out PresentationScene? presentation, true, maxDamage: 20f, objects: objects);
        MathGate gate = game.Scene.LevelManager.CurrentRunnerLevelInstance!.GetManager<MathGateManager>()!.MathGates[0];
        BowStatsWidget strip = presentation!.GameplayPanel.bowStats!;
        var player = (MainPlayerController)game.Scene.GameplayController.MainPlayerController!;
        ProjectileThrowerStats stats = player.playerBow!.projectileThrower!.Stats!;
        // The base percents are set after play has begun and before the gate is reached, which
        // fixes the starting figures of the rows whatever the configuration gives.
        game.Run(_ =>
        {
            stats.Power.SetBasePercent(20f);
            stats.Rate.SetBasePercent(20f);
            stats.Range.SetBasePercent(20f);
        });
        game.Step(2);
        string[] before = { strip.DamageText, strip.RateText, strip.RangeText };
        Assert.True(game.StepUntil(() => !gate.IsUsable, 600));
        game.Step(1);
        string[] after = { strip.DamageText, strip.RateText, strip.RangeText };

        FadingNotificationItemUI feedback = Assert.Single(presentation.Notifications.Pool.OfType<FadingNotificationItemUI>(), n => n.IsAlive);
        // Adding 30 damage gives 20 + 0.2 x 30 = 26 %, or 1 + 19 x 0.26 = 5.9. The factor scales
        // multipliers too: x3 acts as x0.6, leaving 12 % and 3.3, a loss. Dividing by 2 gives 20 /
        // 2 x 0.2 = 2 %, or 1.4. Percents stay within 0 and 100, so multiplying the range by 30
        // ends at 40 m with "max".
        Assert.Equal(System.Text.RegularExpressions.Regex.Unescape(expected), feedback.text!.Value);
        // The strip moved the one figure the text names, to the figure the text ends on.
        int changed = type switch { "FireAttackMathGateType" => 0, "FireRateMathGateType" => 1, _ => 2 };
        for (int i = 0; i < 3; i++)
        {
            if (i != changed)
                Assert.Equal(before[i], after[i]);
        }

        string unit = changed == 1 ? "/s" : changed == 2 ? " m" : string.Empty;
        string shown = feedback.text.Value;
        // Contained rather than at the end, because "max" or "min" may follow the figure.
        Assert.Contains(after[changed], shown, StringComparison.Ordinal);
        // When both figures read the same, as after adding 0, the text says "stays" and shows no
        // arrow.
        Assert.StartsWith(gate.MathGateSubs[0].MathGateType!.Title + (before[changed] == after[changed] ? " stays " : " " + before[changed][..^unit.Length] + " \u2192 "), shown, StringComparison.Ordinal);
    }

    // A side's own label: whole numbers for adds and subtracts, a decimal for multiplies and
    // divides, and a side shot down to nothing reads "0" in the gain colour, not "-0" in red.
    [Theory]
    [InlineData(MathGateSub.MathOperation.Add, 15f, "+15", true)]
    [InlineData(MathGateSub.MathOperation.Substract, 10.4f, "-10", false)]
    [InlineData(MathGateSub.MathOperation.Substract, 0.4f, "0", true)]
    [InlineData(MathGateSub.MathOperation.Substract, 0f, "0", true)]
    [InlineData(MathGateSub.MathOperation.Multiply, 2f, "\u00D72", true)]
    [InlineData(MathGateSub.MathOperation.Divide, 2.5f, "\u00F72.5", false)]
    public void ASidesLabelSaysWhatItDoesAlsoAtZero(MathGateSub.MathOperation operation, float number, string expected, bool gainColour)
    {
        World world = TestLevels.NewWorld();
        world.SetService(GameComposition.CreateRegistry());
        using World.Scope scope = world.MakeCurrent();
        // A side on its own, without gate or level; its type, operation and number are set by hand
        // before Initialize.
        MathGateSub sub = world.CreateGameObject("Side").AddComponent<MathGateSub>();
        sub.GateType = "FireAttackMathGateType";
        sub.Operation = operation;
        sub.OperationNumber = number;
        sub.Initialize();

        // Subtracting 10.4 reads "-10", and subtracting 0.4 rounds to nothing, so the sign is
        // dropped and the side counts as a gain.
        Assert.Equal(System.Text.RegularExpressions.Regex.Unescape(expected), MathGateSub.CreateOperationReadableText(operation, number));
        Assert.Equal(gainColour, sub.ShowsAsGain);
        // The negative colour is made opaque before the comparison because the feedback colour is
        // opaque as well; otherwise the two could differ in alpha alone.
        Assert.Equal(gainColour, sub.PassFeedbackColor != sub.negativeOperationColor.WithAlpha(1f));
    }

    // Hidden and untitled sides float nothing up.
    [Theory]
    [InlineData("FireAttackMathGateType", true)]
    [InlineData("GenericMathGateType", false)]
    public void AHiddenOrUntitledSideFloatsNothing(string type, bool hidden)
    {
        World world = TestLevels.NewWorld();
        world.SetService(GameComposition.CreateRegistry());
        using World.Scope scope = world.MakeCurrent();
        MathGateSub sub = world.CreateGameObject("Side").AddComponent<MathGateSub>();
        sub.GateType = type;
        sub.IsHidden = hidden;
        sub.Initialize();

        // The stat goes from 1 to 2 with neither limit reached, so the empty text comes from the
        // side being hidden or untitled and not from a lack of change.
        Assert.Equal(string.Empty, sub.CreatePassFeedbackText(sub.GateStat, 1f, 2f, false, false));
    }

    // The side under the centre line (the left one) against the other: a damage gain beats a
    // range loss, a hidden side counts as the nothing it does when passed.
    [Theory]
    [InlineData("Add", 10f, false, "Substract", 10f, true)]
    [InlineData("Substract", 10f, false, "Add", 10f, false)]
    [InlineData("Add", 10f, false, "Add", 40f, false)]
    [InlineData("Add", 10f, true, "Substract", 10f, true)]
    [InlineData("Add", 10f, true, "Add", 10f, false)]
    public void AGateCountsForTheStarWhenItsBetterSideWasTaken(string leftOperation, float leftNumber, bool leftHidden, string rightOperation, float rightNumber, bool better)
    {
        // With two sides on a gate 2 wide, the offset of 0.25 puts the left one under the centre
        // line, where the player runs without steering.
        string objects = "[ { \"kind\": \"mathGate\", \"road\": 0, \"distance\": 30, \"offset\": 0.25, \"fields\": { \"gateWidth\": 2, \"sides\": [ " +
                         $"{{ \"type\": \"FireAttackMathGateType\", \"operation\": \"{leftOperation}\", \"number\": {leftNumber}, \"hidden\": {(leftHidden ? "true" : "false")} }}, " +
                         $"{{ \"type\": \"FireRangeMathGateType\", \"operation\": \"{rightOperation}\", \"number\": {rightNumber} }} ] }} }} ]";
        using GameHarness game = Start(out _, objects: objects);
        var player = (MainPlayerController)game.Scene.GameplayController.MainPlayerController!;
        ProjectileThrowerStats stats = player.playerBow!.projectileThrower!.Stats!;
        // A range of 50 % leaves room both ways, so a gain or a loss on the right side is not
        // swallowed by a limit.
        game.Run(_ => stats.Range.SetBasePercent(50f));
        MathGate gate = game.Scene.LevelManager.CurrentRunnerLevelInstance!.GetManager<MathGateManager>()!.MathGates[0];
        // Fetched before the gate and read after it: the same object is updated as the level is
        // played.
        LevelScore score = LevelScore.Of(game.World);
        // Waits for the player to be 2 past the gate rather than for a side to be used, since a
        // hidden side stays unused.
        Assert.True(game.StepUntil(() => player.Transform.Position.Z > gate.Transform.Position.Z + 2f, 600));

        Assert.Equal(!leftHidden, gate.MathGateSubs[0].IsUsed);
        // Passing a hidden side still counts as a gate passed.
        Assert.Equal(1, score.GatesPassed);
        // In points, damage +10 is worth 0.2 x 10 = 2 and range +40 is worth 0.3 x 40 = 12, so the
        // right side was better. A hidden left side is worth 0, which beats a loss of 3 but not a
        // gain of 3.
        Assert.Equal(better ? 1 : 0, score.GatesOnBetterSide);
    }

    // A hidden side shows a "?" over its grey overlay, and the "?" goes with the overlay once revealed.
    [Fact]
    public void AHiddenSideShowsAQuestionMarkUntilItIsRevealed()
    {
        World world = TestLevels.NewWorld();
        world.SetService(GameComposition.CreateRegistry());
        using World.Scope scope = world.MakeCurrent();
        MathGate gate = MathGateTemplates.BuildGate(world, null, new[]
        {
            new MathGate.MathGateData { GateType = "FireAttackMathGateType", Operation = MathGateSub.MathOperation.Add, OperationNumber = 5f, IsHidden = true },
        });
        gate.Initialize();
        MathGateSub side = gate.MathGateSubs[0];
        var texts = new List<TextMesh3D>();
        side.GameObject.GetComponentsInChildren(texts);
        // Exactly one text on the side may read "?".
        TextMesh3D question = Assert.Single(texts, x => x.Text == "?");
        Assert.True(question.GameObject.ActiveInHierarchy);
        // One hit more than the configured number, so the side is past its limit for revealing
        // whatever that number is.
        for (int i = 0; i < GameConfigs.Instance.MathGateRevealToHiddenGateRequiredHitCount + 1; i++)
            side.IncreaseGateValue(1f);
        Assert.False(side.IsHidden);
        // The object is switched off with its text unchanged, so the check looks at the hierarchy
        // and not at the text.
        Assert.False(question.GameObject.ActiveInHierarchy);
    }
}
