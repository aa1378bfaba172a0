/*
 * Checks the debug drawing helpers by counting and reading back the cubes and lines they leave in
 * a world's DebugDraw. The helpers take no world argument, so a test makes its world current for
 * the length of a scope before it calls them. The last test leaves that step out to cover the case
 * with no current world.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Debugging;
using Bowline.Engine.Mathematics;
using Bowline.Game.Debugging;

namespace Bowline.Game.Tests.Debugging;

public class DebugDrawUtilitiesTests
{
    private static (World World, DebugDraw Draw) Build()
    {
        var world = new World(1) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        DebugDraw draw = DebugDraw.Of(world);
        draw.IsEnabled = true;
        return (world, draw);
    }

    [Fact]
    public void TransparentCubeIsAFilledCubeAtTheAlphaThenItsEdgesAndKeepsTheGizmoColour()
    {
        (World world, DebugDraw draw) = Build();
        using World.Scope scope = world.MakeCurrent();
        draw.Color = Color.Green;

        GizmoUtilities.DrawTransparentCube(Vector3.Zero, Vector3.One, Color.Red, 0.25f);

        // Index 0 is the fill, which takes the alpha argument; index 1 is the outline, which keeps
        // the red as passed.
        Assert.Equal(2, draw.CubeCount);
        Assert.True(draw.GetCube(0).Solid);
        Assert.Equal(0.25f, draw.GetCube(0).Color.A);
        Assert.False(draw.GetCube(1).Solid);
        Assert.Equal(Color.Red, draw.GetCube(1).Color);
        Assert.Equal(Color.Green, draw.Color);
    }

    [Fact]
    public void GizmoShapesUseTheCurrentColourAndMatrixAndLastOneFrame()
    {
        (World world, DebugDraw draw) = Build();
        using World.Scope scope = world.MakeCurrent();
        draw.Color = Color.Cyan;
        draw.Matrix = Matrix4x4.CreateTranslation(0f, 3f, 0f);

        GizmoUtilities.DrawCircle(Vector3.Zero, Vector3.UnitY, 1f, 8);
        draw.Matrix = Matrix4x4.Identity;
        DebugDrawUtilities.DrawPoint(Vector3.Zero, Color.Red, 2f, 1f);

        // Eight segments give eight lines and the point adds three, so index 8 is the point's
        // first line.
        Assert.Equal(8 + 3, draw.LineCount);
        Assert.Equal(Color.Cyan, draw.GetLine(0).Color);
        Assert.Equal(3f, draw.GetLine(0).Start.Y, 4);
        Assert.Equal(0f, draw.GetLine(8).Start.Y, 4);

        draw.ClearDrawn();
        Assert.Equal(3, draw.LineCount);
        Assert.Equal(Color.Red, draw.GetLine(0).Color);
    }

    [Fact]
    public void HelpersDoNothingWithoutAWorld()
    {
        DebugDrawUtilities.DrawArrow(1f, 1f, Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Color.Red, 0f);
        GizmoUtilities.DrawTransparentCube(Vector3.Zero, Vector3.One, Color.Red, 0.5f);
        Assert.Null(DebugDraw.Current);
    }
}
