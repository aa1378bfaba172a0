/*
 * Checks that creating an object from a type name works only for concrete game classes of the
 * requested base, and that refusals are logged. The tests make a world with its own logger, keep
 * it current during the call and then compare the result with the warnings in that logger. The
 * last test covers the type listings, which, unlike creation, also reach classes outside the
 * game's assembly.
 */
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Game.Utilities;

namespace Bowline.Game.Tests.Utilities;

public class ReflectionUtilitiesTests
{
    /// <summary>Derives from a game base but lives outside the game's assembly.</summary>
    public class ForeignListener : PhysicEventsListener
    {
    }

    [Theory]
    [InlineData("Bowline.Game.Utilities.PhysicEventsListener")]
    [InlineData("PhysicEventsListener")]
    public void CreatesAConcreteGameClassByFullOrPlainName(string name)
    {
        using var world = new World(1, new Logger());
        using World.Scope scope = world.MakeCurrent();
        Behaviour? created = ReflectionUtilities.CreateInstanceFromTypeName<Behaviour>(name);
        Assert.IsType<PhysicEventsListener>(created);
        Assert.Equal(0, world.Logger.WarningCount);
    }

    /// <summary>
    /// The names are refused at different stages. Types outside the game's assembly, existing or
    /// not, are unknown, even one that derives from a game base. Game types that fail the base or
    /// concrete check come next, and last a type that passes both but lacks a usable constructor.
    /// </summary>
    [Theory]
    [InlineData("System.Text.StringBuilder", "Unknown type")]
    [InlineData("System.Diagnostics.Process", "Unknown type")]
    [InlineData("Bowline.Game.Tests.Utilities.ReflectionUtilitiesTests+ForeignListener", "Unknown type")]
    [InlineData("Bowline.Engine.Physics.BoxCollider", "Unknown type")]
    [InlineData("NoSuchClass", "Unknown type")]
    [InlineData("Bowline.Game.Utilities.SingleLayerProperty", "is not a concrete")]
    [InlineData("Bowline.Game.Utilities.GenericUtilities", "is not a concrete")]
    [InlineData("Bowline.Game.Utilities.TypeSelectorAttribute", "no public parameterless constructor")]
    public void RefusesAnythingButAGameClassOfTheBaseWithAPublicParameterlessConstructor(string name, string reason)
    {
        using var world = new World(1, new Logger());
        using World.Scope scope = world.MakeCurrent();
        // Picks the requested base so that the name reaches the stage under test: Attribute lets
        // the attribute class pass the base check and fail on its constructor, and Behaviour makes
        // the two game types fail the base check. For the others object is asked for, which any
        // class satisfies, so the base can't be the reason for the refusal.
        object? created = name.EndsWith("Attribute", StringComparison.Ordinal)
            ? ReflectionUtilities.CreateInstanceFromTypeName<Attribute>(name)
            : name.Contains("Utilities.", StringComparison.Ordinal) && !name.Contains("Tests", StringComparison.Ordinal)
                ? ReflectionUtilities.CreateInstanceFromTypeName<Behaviour>(name)
                : ReflectionUtilities.CreateInstanceFromTypeName<object>(name);
        Assert.Null(created);
        // A refusal must log just one warning, and that warning has to hold both the reason and
        // the name as it was given.
        Assert.Equal(1, world.Logger.WarningCount);
        Assert.True(world.Logger.Contains(LogLevel.Warning, reason));
        Assert.True(world.Logger.Contains(LogLevel.Warning, name));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void AnEmptyNameGivesNothingQuietly(string? name)
    {
        using var world = new World(1, new Logger());
        using World.Scope scope = world.MakeCurrent();
        // An unset name counts as no choice and not as a mistake: null comes back as for a
        // refusal, but without a warning.
        Assert.Null(ReflectionUtilities.CreateInstanceFromTypeName<object>(name));
        Assert.Equal(0, world.Logger.WarningCount);
    }

    [Fact]
    public void TypeListingsFindSubclassesAcrossLoadedAssemblies()
    {
        List<Type> inherited = ReflectionUtilities.GetInheritedClassTypes(new[] { typeof(PhysicEventsListener) });
        Assert.Contains(typeof(ForeignListener), inherited);
        // The listing holds subclasses only, so the base itself must be missing from it.
        Assert.DoesNotContain(typeof(PhysicEventsListener), inherited);
        Assert.Contains(typeof(PhysicEventsListener), ReflectionUtilities.FindDerivedTypes(typeof(Behaviour)));
    }
}
