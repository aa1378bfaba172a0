/*
 * Covers how ModifierValue turns a base value and its modifiers into FinalValue. Adding a modifier
 * takes effect at once, while changing, killing or outliving one shows only after Update, so the
 * tests read the value on both sides of that call.
 */
using Bowline.Engine;
using Bowline.Game.Combat;
using Op = Bowline.Game.Combat.ModifierValue.Operation;

namespace Bowline.Game.Tests.Combat;

public class ModifierValueTests
{
    /// <summary>
    /// Order matters: (10 + 5) * 2 is 30, but 10 * 2 + 5 is 25.
    /// </summary>
    [Theory]
    [InlineData(Op.Add, 5f, Op.Multiply, 2f, 30f)]
    [InlineData(Op.Multiply, 2f, Op.Add, 5f, 25f)]
    public void ModifiersApplyInTheOrderAdded(Op first, float firstValue, Op second, float secondValue, float expected)
    {
        var value = new ModifierValue(10f);
        value.AddModifier(first, firstValue);
        value.AddModifier(second, secondValue);
        Assert.Equal(expected, value.FinalValue);
        Assert.Equal((int)expected, value.FinalValueAsInt);
    }

    [Fact]
    public void NewModifiersWithoutAValueAreNeutralAndChangesWaitForARecompute()
    {
        var value = new ModifierValue(8f);
        var raised = new List<float>();
        value.OnValueChanged += raised.Add;

        // The defaults are 1 for a multiply and 0 for an add, so the result stays 8 and no change
        // is raised.
        ModifierValue.ModifierBase multiply = value.AddModifier(Op.Multiply);
        ModifierValue.ModifierBase add = value.AddModifier(Op.Add);
        Assert.Equal((1f, 0f), (multiply.OperationValue, add.OperationValue));
        Assert.Equal(8f, value.FinalValue);
        Assert.Empty(raised);

        multiply.ChangeOperationValue(2f);
        Assert.Equal(8f, value.FinalValue);
        value.Update();
        Assert.Equal(16f, value.FinalValue);
        Assert.Equal(new[] { 16f }, raised);

        // A killed modifier passes its input through unchanged straight away, but stays in the
        // list and in FinalValue until the next Update.
        multiply.Kill();
        Assert.Equal(8f, multiply.ApplyModifier(8f));
        value.Update();
        Assert.Equal(8f, value.FinalValue);
        Assert.Single(value.Modifiers);
    }

    [Fact]
    public void TimedModifierStopsCountingInTheFirstUpdateAfterItsDuration()
    {
        using var world = new World(1);
        var value = new ModifierValue(8f);
        value.AddTimedModifier(Op.Multiply, 0.5f, 2f, world.Time);
        Assert.Equal(4f, value.FinalValue);

        // 119 steps are about 1.98 s, just short of the 2 s duration; the two further steps reach
        // about 2.02 s, clear of rounding at the boundary.
        for (int i = 0; i < 119; i++)
            world.Step(1f / 60f);
        value.Update();
        Assert.Equal(4f, value.FinalValue);

        world.Step(1f / 60f);
        world.Step(1f / 60f);
        value.Update();
        Assert.Equal(8f, value.FinalValue);
        Assert.Empty(value.Modifiers);
    }
}
