/*
 * Checks that the type searches in ReflectionUtilities reach beyond the game's own assembly:
 * ForeignListener, declared among the tests, has to turn up under its game base, and that base,
 * itself left out of its own listing, under Behaviour.
 */
using Bowline.Engine;
using Bowline.Game.Utilities;

namespace Bowline.Game.Tests.Utilities;

public class ReflectionUtilitiesTests
{
    /// <summary>Derives from a game base but lives outside the game's assembly.</summary>
    public class ForeignListener : PhysicEventsListener
    {
    }

    [Fact]
    public void TypeListingsFindSubclassesAcrossLoadedAssemblies()
    {
        List<Type> inherited = ReflectionUtilities.GetInheritedClassTypes(new[] { typeof(PhysicEventsListener) });
        Assert.Contains(typeof(ForeignListener), inherited);
        Assert.DoesNotContain(typeof(PhysicEventsListener), inherited);
        Assert.Contains(typeof(PhysicEventsListener), ReflectionUtilities.FindDerivedTypes(typeof(Behaviour)));
    }
}
