/*
 * Checks gates and perk banners as they come out of level JSON, either built into a live level or
 * only validated. Registry() and Level() supply the object kinds and wrap an objects array in a
 * level with one straight road. The building tests create the level in a fresh world, make that
 * world current, and then read gates and banners through their managers. The validating tests need
 * no world and compare the reported problems by path and reason. The last test also steps the
 * world, to follow a moving gate over time.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GatesAndPerks;
using Bowline.Game.Levels;
using Bowline.Game.Runner;
using Bowline.Game.Tests.Runner;
using static Bowline.Game.GatesAndPerks.MathGateSub;

namespace Bowline.Game.Tests.GatesAndPerks;

public class GatesAndPerksLevelTests
{
    /// <summary>
    /// Gate and perk content is added on top of the shared test registry, so that "mathGate" and
    /// "perkItem" entries can be resolved.
    /// </summary>
    private static LevelObjectRegistry Registry()
    {
        LevelObjectRegistry registry = TestLevels.Registry();
        GatesAndPerksContent.Register(registry);
        return registry;
    }

    /// <summary>
    /// The 8 passed here is the road width on which the moving test bases its offset arithmetic;
    /// changing it shifts the expected end points there.
    /// </summary>
    private static string Level(string objects) => TestLevels.Level(TestLevels.StraightRoad(100f, 8f), objects);

    [Fact]
    public void LevelFileBuildsGatesAndBannersUnderTheirManagers()
    {
        using World world = TestLevels.NewWorld();
        RunnerLevel level = TestLevels.Create(world, Level("""
            [ { "kind": "mathGate", "road": 0, "distance": 20, "fields": { "sides": [
                  { "type": "FireAttackMathGateType", "operation": "Add", "number": 10 },
                  { "type": "FireRangeMathGateType", "operation": "Divide", "number": 2, "hidden": true } ] } },
              { "kind": "perkItem", "road": 0, "distance": 40, "offset": 0.5, "fields": { "perk": "FireArrowPerk" } } ]
            """), Registry());
        using World.Scope scope = world.MakeCurrent();

        MathGateManager gates = level.GetManager<MathGateManager>()!;
        MathGate gate = Assert.Single(gates.MathGates);
        Assert.True(gate.IsInitialized);
        Assert.Equal(2, gate.MathGateSubs.Length);
        Assert.IsType<FireRangeMathGateType>(gate.MathGateSubs[1].MathGateType);
        Assert.Equal(MathOperation.Divide, gate.MathGateSubs[1].Operation);
        Assert.True(gate.MathGateSubs[1].IsHidden);
        Assert.Equal(20f, gate.Transform.Position.Z, 2);
        Assert.Equal(8f, gate.RunnerLevelObjectTransform!.objectWidth);
        // The query point is 70 units past the gate at z = 20. As the level holds one gate, it is
        // still the closest.
        Assert.True(gates.TryGetClosestMathGateForPosition(new Vector3(0f, 0f, 90f), out MathGate? closest));
        Assert.Same(gate, closest);

        // The manager is registered under the interface, so it is looked up by IPerkItemSource and
        // cast to reach PerkItems.
        PerkItemManager perks = (PerkItemManager)level.GetManager<IPerkItemSource>()!;
        PerkItem item = Assert.Single(perks.PerkItems);
        Assert.IsType<FireArrowPerk>(item.PerkType);
        Assert.Equal("Fire Arrow", item.bannerTitleText!.Text);
        Assert.Equal("FireArrowPerk", item.GameObject.Name);
    }

    [Fact]
    public void SampleLevelOfGatesAndBannersIsSoundWithTheGamesKinds()
    {
        string file = Path.Combine(Tests.Content.ContentPaths.ContentDirectory, "levels", "sample-gates-and-perks.json");
        // Uses the registry the game itself composes, not the local test one, so a kind missing
        // from the game's composition shows up as a problem here.
        Assert.Empty(LevelBuilder.Validate("levels/sample-gates-and-perks.json", File.ReadAllText(file), GameComposition.CreateRegistry()));
    }

    [Fact]
    public void UnknownGateTypeAndPerkAreContentProblemsNamingTheirPath()
    {
        // Holds four mistakes in three objects: an unknown type, an unknown operation, a perk name
        // that is a real class but no perk, and an empty sides list.
        IReadOnlyList<ContentProblem> problems = LevelBuilder.Validate("level-x.json", Level("""
            [ { "kind": "mathGate", "road": 0, "distance": 20, "fields": { "sides": [
                  { "type": "System.IO.File", "operation": "Add", "number": 10 },
                  { "type": "GenericMathGateType", "operation": "Power", "number": 2 } ] } },
              { "kind": "perkItem", "road": 0, "distance": 40, "fields": { "perk": "MathGateManager" } },
              { "kind": "mathGate", "road": 0, "distance": 60, "fields": { "sides": [] } } ]
            """), Registry());

        // The whole reason is compared, including the list of known names in order, so adding,
        // renaming or reordering a gate type means updating this text. The perk check below works
        // the same way.
        Assert.Contains(problems, p => p.File == "level-x.json" && p.Path == "$.objects[0].fields.sides[0].type"
            && p.Reason == "unknown gate type 'System.IO.File' (known: FireAttackMathGateType, FireRateMathGateType, FireRangeMathGateType, GenericMathGateType)");
        Assert.Contains(problems, p => p.Path == "$.objects[0].fields.sides[1].operation" && p.Reason.Contains("Power"));
        Assert.Contains(problems, p => p.Path == "$.objects[1].fields.perk"
            && p.Reason == "unknown perk 'MathGateManager' (known: TripleShotPerk, MultiShotPerk, PierceArrowPerk, FireArrowPerk, ExplosiveArrowPerk, SpeedArrowPerk)");
        Assert.Contains(problems, p => p.Path == "$.objects[2].fields.sides");
        // The exact count catches follow-on reports for the same mistake; the joined list is
        // printed if it differs.
        Assert.True(problems.Count == 4, string.Join("; ", problems));
    }

    [Fact]
    public void MovingGateGoesFirstToTheNearEndAndComesBack()
    {
        using World world = TestLevels.NewWorld();
        RunnerLevel level = TestLevels.Create(world, Level("""
            [ { "kind": "mathGate", "road": 0, "distance": 20, "offset": 0.2,
                "fields": { "gateWidth": 2, "moving": true, "moveSpeed": 2, "sides": [ { "type": "GenericMathGateType" } ] } } ]
            """), Registry());
        using World.Scope scope = world.MakeCurrent();
        MathGate gate = level.GetManager<MathGateManager>()!.MathGates[0];
        Vector3 start = gate.Transform.Position;

        // Half-width 2 / 8 = 0.25 in offset units: the ends are at 0.75 and -0.75; 0.2 is nearer 0.75.
        Vector3 nearEnd = level.roadManager!.GetRoadPoint(20f, 0.75f).Position;
        float nearTime = Vector3.Distance(start, nearEnd) / 2f;
        Assert.True(nearEnd.X > start.X);

        world.Step(0.2f);
        Assert.True(gate.Transform.Position.X > start.X);
        // The peak is tracked rather than the final position, because the gate may have turned
        // back before these 1.5 seconds are over.
        float maxX = float.MinValue;
        for (int i = 0; i < 30; i++)
        {
            world.Step(0.05f);
            maxX = MathF.Max(maxX, gate.Transform.Position.X);
        }

        Assert.Equal(nearEnd.X, maxX, 2);
        // Stops within 0.05 of the start, or after 100 steps (5 seconds), so a gate that never
        // returns fails the next assert instead of hanging the test.
        for (int i = 0; i < 100 && gate.Transform.Position.X > start.X + 0.05f; i++)
            world.Step(0.05f);
        Assert.True(MathF.Abs(gate.Transform.Position.X - start.X) < 0.1f);
        // At speed 2 this step covers about 0.4 units, more than the 0.05 that may be left, so the
        // gate has to pass its start.
        world.Step(0.2f);
        Assert.True(gate.Transform.Position.X < start.X, "after returning it heads for the far end");
    }
}
