/*
 * Pins down how a math gate behaves when arrows hit it and when a runner's stat passes through it.
 * A position selects one side of the gate; a hit then changes that side's number or wears down its
 * hidden cover, while using the side turns a stat into a new value and switches the gate off.
 * Tests build gates through GatesFixture, drive them by IncreaseGateValue or
 * ApplyOperationForMathGateSub, and read back numbers, texts, layouts and log entries. Expected
 * values depend on the configured effect multiplier, a percentage that is set in the test or left
 * at its default.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Game.Combat;
using Bowline.Game.GatesAndPerks;
using Bowline.Game.Levels;
using static Bowline.Game.GatesAndPerks.MathGateSub;

namespace Bowline.Game.Tests.GatesAndPerks;

public class MathGateTests
{
    private const string Damage = nameof(FireAttackMathGateType);

    /// <summary>
    /// Two sides of width 4 span x from -4 to 4 and meet at 0. The boundary itself belongs to the
    /// right side, and positions past an edge fall to the nearest side, so a lookup finds a side
    /// even off the gate.
    /// </summary>
    [Theory]
    [InlineData(-100f, 0)]
    [InlineData(-4.01f, 0)]
    [InlineData(-0.01f, 0)]
    [InlineData(0f, 1)]
    [InlineData(3.99f, 1)]
    [InlineData(4f, 1)]
    [InlineData(100f, 1)]
    public void TwoSidedGatePicksTheSideUnderThePositionAndTheOuterSideBeyondAnEdge(float x, int expected)
    {
        using var f = new GatesFixture();
        MathGate gate = f.Gate(new Vector3(0f, 0f, 10f), GatesFixture.Side(Damage, MathOperation.Add, 1), GatesFixture.Side(Damage, MathOperation.Add, 2));
        Assert.Equal(8f, gate.TotalWidth);
        Assert.Same(gate.MathGateSubs[expected], gate.GetMathGateSubForPosition(new Vector3(x, 0f, 10f)));
    }

    [Fact]
    public void SidesAreCentredEvenlyAndOneSidedGateAnswersAnyPosition()
    {
        using var f = new GatesFixture();
        MathGate three = f.Gate(GatesFixture.Side(Damage, MathOperation.Add, 1), GatesFixture.Side(Damage, MathOperation.Add, 1), GatesFixture.Side(Damage, MathOperation.Add, 1));
        // With three sides of width 4 the centres are at -4, 0 and 4 and the last boundary is at
        // 2, so 2.01 is just inside the third side.
        Assert.Equal(-4f, three.MathGateSubs[0].Transform.LocalPosition.X, 4);
        Assert.Equal(0f, three.MathGateSubs[1].Transform.LocalPosition.X, 4);
        Assert.Equal(4f, three.MathGateSubs[2].Transform.LocalPosition.X, 4);
        Assert.Same(three.MathGateSubs[2], three.GetMathGateSubForPosition(new Vector3(2.01f, 0f, 0f)));

        MathGate one = f.Gate(new Vector3(50f, 0f, 0f), GatesFixture.Side(Damage, MathOperation.Add, 1));
        Assert.Same(one.MathGateSubs[0], one.GetMathGateSubForPosition(new Vector3(-1000f, 5f, 300f)));
    }

    /// <summary>
    /// A multiplier of 20 means a factor of 0.2. Add and subtract scale the operand: 50 + 10 * 0.2
    /// = 52 and 50 - 10 * 0.2 = 48. The others scale the result: 50 * 2 * 0.2 = 20 and 50 / 2 * 0.2
    /// = 5. None ignores its number 7 and still scales, giving 50 * 0.2 = 10.
    /// </summary>
    [Theory]
    [InlineData(MathOperation.Add, 10f, 52f)]
    [InlineData(MathOperation.Substract, 10f, 48f)]
    [InlineData(MathOperation.Multiply, 2f, 20f)]
    [InlineData(MathOperation.Divide, 2f, 5f)]
    [InlineData(MathOperation.None, 7f, 10f)]
    public void EffectFactorScalesTheOperandOfAddAndSubtractButTheWholeResultOtherwise(MathOperation operation, float number, float expected)
    {
        using var f = new GatesFixture();
        f.Configs.MathGateFireAttackEffectMultiplier = 20f;
        MathGate gate = f.Gate(GatesFixture.Side(Damage, operation, number));
        Assert.Equal(expected, gate.MathGateSubs[0].ApplyOperation(50f), 4);
    }

    [Fact]
    public void SideOfAnUnknownTypeWorksWithFactorOneAndNoTypeLayout()
    {
        using var f = new GatesFixture();
        MathGate gate = f.Gate(GatesFixture.Side("NoSuchGateType", MathOperation.Add, 10));
        MathGateSub side = gate.MathGateSubs[0];
        // An unknown name is tolerated: the type stays null, a warning is logged and the operand
        // is applied unscaled, 50 + 10 = 60. With no title to show, the side falls back to the
        // simple layout.
        Assert.Null(side.MathGateType);
        Assert.Equal(60f, side.ApplyOperation(50f));
        Assert.True(f.World.Logger.Contains(LogLevel.Warning, "NoSuchGateType"));
        Assert.True(side.simpleLayout!.ActiveSelf);
        Assert.False(side.titleLayout!.ActiveSelf);
    }

    /// <summary>A gate type of the game's own, registered under a name that is no class name.</summary>
    public sealed class HeavyAttackGateType : FireAttackMathGateType
    {
        public override string Title => "Heavy";
    }

    /// <summary>
    /// A type can be found by its class name, its full name with namespace, or the name it was
    /// registered under. A null title in the data marks the lookup that must fail and log a
    /// warning; the generic type's empty title is a successful lookup.
    /// </summary>
    [Theory]
    [InlineData("FireRateMathGateType", ProjectileThrowerStatType.Rate, "Fire Rate")]
    [InlineData("Bowline.Game.GatesAndPerks.FireRangeMathGateType", ProjectileThrowerStatType.Range, "Range")]
    [InlineData("heavy", ProjectileThrowerStatType.Power, "Heavy")]
    [InlineData("GenericMathGateType", ProjectileThrowerStatType.None, "")]
    [InlineData("HeavyAttackGateType", ProjectileThrowerStatType.None, null)]
    public void GateTypesComeFromTheRegistryByTheirContentNameAndTheTableGivesTheirStat(string name, ProjectileThrowerStatType stat, string? title)
    {
        using var f = new GatesFixture();
        // Registered before the gate is built, because the side looks its type up while it is
        // being built.
        LevelObjectRegistry.Of(f.World).RegisterBehaviour<MathGateTypeBase>("heavy", static () => new HeavyAttackGateType());
        MathGateSub side = f.Gate(GatesFixture.Side(name, MathOperation.Add, 10)).MathGateSubs[0];

        Assert.Equal(title, side.MathGateType?.Title);
        Assert.Equal(stat, side.GateStat);
        // The class name of a type registered under another name is not a way in.
        Assert.Equal(title == null, f.World.Logger.Contains(LogLevel.Warning, "Unknown gate type " + name));
    }

    [Fact]
    public void ATypedSideInAWorldWithoutARegistryIsAWiringFault()
    {
        // Made directly and not through the fixture, which would add the registry whose absence is
        // tested. A missing registry throws, whereas an unknown name in an existing registry only
        // warns.
        using var world = new World(1, new Engine.Logging.Logger(null));
        using World.Scope scope = world.MakeCurrent();
        var e = Assert.Throws<InvalidOperationException>(() => MathGateTemplates.BuildGate(world, null, new[] { GatesFixture.Side(Damage, MathOperation.Add, 1) }));
        Assert.Contains("level object registry", e.Message);
    }

    [Fact]
    public void SubtractingSideCrossesZeroIntoAnAddingSide()
    {
        using var f = new GatesFixture();
        MathGate gate = f.Gate(GatesFixture.Side(nameof(GenericMathGateType), MathOperation.Substract, 3));
        MathGateSub side = gate.MathGateSubs[0];
        Assert.Same(side.negativeFeedbackParticle, side.ActiveFeedbackParticle);
        Assert.Equal(side.negativeOperationColor, side.PanelColor);

        var shown = new List<string>();
        // The subtracted number goes 3, 2, 1, and the final hit of 2 overshoots zero by 1. That
        // remainder becomes the operand of an Add, so the number stays positive and the sign lives
        // in the operation. Colour and feedback particle must switch along with it.
        foreach (float hit in new[] { 1f, 1f, 2f })
        {
            gate.IncreaseGateValue(Vector3.Zero, hit);
            shown.Add(side.GetActiveOperationText()!.Text);
        }

        Assert.Equal(new[] { "-2", "-1", "+1" }, shown);
        Assert.Equal(MathOperation.Add, side.Operation);
        Assert.Equal(1f, side.OperationNumber);
        Assert.Same(side.positiveFeedbackParticle, side.ActiveFeedbackParticle);
        Assert.Equal(side.positiveOperationColor, side.PanelColor);
    }

    [Fact]
    public void AddingSideHitByANegativeValueStillGrowsByItsSize()
    {
        using var f = new GatesFixture();
        MathGate gate = f.Gate(GatesFixture.Side(Damage, MathOperation.Add, 2));
        // The size of the hit is what counts: 2 + |-3| = 5.
        gate.IncreaseGateValue(Vector3.Zero, -3f);
        Assert.Equal(5f, gate.MathGateSubs[0].OperationNumber);
    }

    [Fact]
    public void HiddenSideNeedsItsHitsAndTheLastOneRevealsAndCounts()
    {
        using var f = new GatesFixture();
        f.Configs.MathGateRevealToHiddenGateRequiredHitCount = 3;
        MathGate gate = f.Gate(GatesFixture.Side(Damage, MathOperation.Add, 5, hidden: true));
        MathGateSub side = gate.MathGateSubs[0];
        Assert.True(side.hiddenLayout!.ActiveSelf);
        Assert.False(side.spriteRenderer!.GameObject.ActiveSelf);
        Assert.False(side.titleLayout!.ActiveSelf);

        gate.IncreaseGateValue(Vector3.Zero, 1f);
        // The dissolve value is the share of hits still needed: after one of three it is 2 / 3.
        Assert.Equal(2f / 3f, side.hiddenSpriteRenderer!.Material!.GetFloat(DissolveValueName), 4);
        gate.IncreaseGateValue(Vector3.Zero, 1f);
        Assert.True(side.IsHidden);
        // Hits on the cover are not saved up for the number, which is still 5 after two of them.
        Assert.Equal(5f, side.OperationNumber);

        // The third hit does both jobs: it reveals the side and adds its 1, giving 6. The title
        // layout and sprite replace the hidden layout in the same call.
        gate.IncreaseGateValue(Vector3.Zero, 1f);
        Assert.False(side.IsHidden);
        Assert.Equal(6f, side.OperationNumber);
        Assert.True(side.titleLayout.ActiveSelf);
        Assert.False(side.hiddenLayout.ActiveSelf);
        Assert.True(side.spriteRenderer.GameObject.ActiveSelf);
        Assert.Equal("Damage", side.titleTexts[0].Text);
        Assert.Equal("+6", side.GetActiveOperationText()!.Text);
    }

    [Fact]
    public void HiddenSideWithNoRequiredHitsShowsOnItsFirstHit()
    {
        using var f = new GatesFixture();
        // With zero required hits the side still starts hidden; the first hit reveals it and
        // counts in full, 5 + 2 = 7.
        f.Configs.MathGateRevealToHiddenGateRequiredHitCount = 0;
        MathGate gate = f.Gate(GatesFixture.Side(Damage, MathOperation.Add, 5, hidden: true));
        gate.IncreaseGateValue(Vector3.Zero, 2f);
        Assert.False(gate.MathGateSubs[0].IsHidden);
        Assert.Equal("+7", gate.MathGateSubs[0].GetActiveOperationText()!.Text);
    }

    [Fact]
    public void HiddenSidesDissolveOnTheirOwn()
    {
        using var f = new GatesFixture();
        f.Configs.MathGateRevealToHiddenGateRequiredHitCount = 2;
        MathGate gate = f.Gate(GatesFixture.Side(Damage, MathOperation.Add, 1, true), GatesFixture.Side(Damage, MathOperation.Add, 1, true));
        // x = -2 lies in the left side, which drops to 1 of 2 hits left, or 0.5. The right side
        // must stay at 1, so the two cannot share one material value.
        gate.IncreaseGateValue(new Vector3(-2f, 0f, 0f), 1f);
        Assert.Equal(0.5f, gate.MathGateSubs[0].hiddenSpriteRenderer!.Material!.GetFloat(DissolveValueName));
        Assert.Equal(1f, gate.MathGateSubs[1].hiddenSpriteRenderer!.Material!.GetFloat(DissolveValueName));
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 shows as 2 but 3.5 as 4. The escapes are the
    /// multiplication and division signs, not the letter x and a slash.
    /// </summary>
    [Theory]
    [InlineData(MathOperation.Add, 2.5f, "+2")]
    [InlineData(MathOperation.Add, 3.5f, "+4")]
    [InlineData(MathOperation.Substract, 3f, "-3")]
    [InlineData(MathOperation.Multiply, 2f, "\u00D72")]
    [InlineData(MathOperation.Divide, 2f, "\u00F72")]
    public void OperationTextRoundsHalvesToEven(MathOperation operation, float number, string expected)
    {
        Assert.Equal(expected, CreateOperationReadableText(operation, number));
    }

    [Fact]
    public void InvalidOperationHasNoSymbol()
    {
        // The cast makes a value outside the enum. Only the start of the message is compared,
        // because the exception type appends the parameter name to it.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => GetOperationSymbol((MathOperation)9));
        Assert.Equal("mathOperation", e.ParamName);
        Assert.StartsWith("Invalid MathOperation: 9.", e.Message);
    }

    [Fact]
    public void MultiplyingSideHitByAnArrowLogsAndKeepsItsNumber()
    {
        using var f = new GatesFixture();
        MathGate gate = f.Gate(GatesFixture.Side(Damage, MathOperation.Multiply, 2));
        // A hit on a multiplying side is reported as an error in the log and does not throw, so
        // play goes on with the number still at 2.
        gate.IncreaseGateValue(Vector3.Zero, 4f);
        Assert.Equal(2f, gate.MathGateSubs[0].OperationNumber);
        Assert.True(f.World.Logger.Contains(LogLevel.Error, "Can't support Multiply operation right now"));
    }

    [Fact]
    public void UsingAGateSwitchesItsTriggerOffAndSideOfAnotherGateChangesNothing()
    {
        using var f = new GatesFixture();
        MathGate gate = f.Gate(GatesFixture.Side(Damage, MathOperation.Add, 10), GatesFixture.Side(Damage, MathOperation.Add, 20));
        MathGate other = f.Gate(new Vector3(0f, 0f, 20f), GatesFixture.Side(Damage, MathOperation.Add, 10));

        // A side belonging to another gate is refused: the stat comes back as 40 and neither
        // gate's trigger is switched off.
        Assert.Equal(40f, gate.ApplyOperationForMathGateSub(other.MathGateSubs[0], 40f, true));
        Assert.True(gate.BoxTrigger!.Enabled);
        Assert.True(other.BoxTrigger!.Enabled);

        // 40 + 10 * 0.2 = 42. The factor comes from the default multiplier, which neither the
        // fixture nor this test sets, so changing that default changes this result.
        Assert.Equal(42f, gate.ApplyOperationForMathGateSub(gate.MathGateSubs[0], 40f, true));
        // The trigger belongs to the whole gate, so using one side closes the other as well,
        // although only the chosen side is marked used and loses its sprite.
        Assert.False(gate.BoxTrigger.Enabled);
        Assert.True(gate.MathGateSubs[0].IsUsed);
        Assert.False(gate.MathGateSubs[0].spriteRenderer!.Enabled);
        Assert.False(gate.MathGateSubs[1].IsUsed);
        Assert.True(gate.MathGateSubs[1].spriteRenderer!.Enabled);
    }

    [Fact]
    public void ArrowHitShakesTheTextAlongUpOnlyAndReturnsIt()
    {
        using var f = new GatesFixture();
        MathGate gate = f.Gate(GatesFixture.Side(Damage, MathOperation.Add, 1));
        Vector3 before = gate.MathGateSubs[0].GetActiveOperationText()!.Transform.LocalPosition;
        gate.IncreaseGateValue(Vector3.Zero, 1f);
        // Five frames, about 0.08 seconds, land in the middle of the shake; the 60 frames further
        // down give it a full second to finish.
        f.Step(5);
        Vector3 mid = gate.MathGateSubs[0].GetActiveOperationText()!.Transform.LocalPosition;
        Assert.Equal(before.X, mid.X);
        Assert.Equal(before.Z, mid.Z);
        Assert.NotEqual(before.Y, mid.Y);
        f.Step(60);
        // Compared without tolerance: the text must return to exactly where it was, or repeated
        // hits could make it drift.
        Assert.Equal(before, gate.MathGateSubs[0].GetActiveOperationText()!.Transform.LocalPosition);
    }
}
