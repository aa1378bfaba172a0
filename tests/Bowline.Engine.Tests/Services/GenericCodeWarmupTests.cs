using Bowline.Engine.Debugging;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Services;

namespace Bowline.Engine.Tests.Services;

public class GenericCodeWarmupTests
{
    // The framework's generics over the engine's value types are what the JIT would otherwise
    // compile in play; generics over reference types only ship precompiled and are left out.
    [Fact]
    public void FindsTheFrameworksGenericsOverValueTypesAndPreparesThem()
    {
        var assemblies = new[] { typeof(World).Assembly };
        HashSet<Type> found = GenericCodeWarmup.Find(assemblies);

        Assert.Contains(typeof(List<DebugLine>), found);
        Assert.Contains(typeof(Dictionary<string, Color>), found);
        Assert.Contains(typeof(Color?), found);
        Assert.DoesNotContain(typeof(List<string>), found);
        Assert.DoesNotContain(found, t => t.Assembly != typeof(object).Assembly);
        Assert.True(GenericCodeWarmup.Run(assemblies) > found.Count);
    }
}
