using System.Numerics;
using Bowline.Engine;
using Bowline.Game.MiniGames;

namespace Bowline.Game.Tests.MiniGames;

public class ConveyorAndStationTests
{
    private static MiniGameFixture Level() =>
        MiniGameFixture.Create(MiniGameFixture.Road(50) + ", " + MiniGameFixture.Road(20, 3), MiniGameFixture.ItemRow(1));

    [Fact]
    public void BeltOfThirtyGetsItsTextureRepeatsOnBothChannels()
    {
        using MiniGameFixture f = Level();
        using World.Scope scope = f.Scope();
        ConveyorBelt belt = f.MiniGame.itemConsumeStation!.conveyorBelt!;

        belt.SetLength(30f);

        Assert.Equal(3.75f, belt.splineMesh!.Uv0Scale.Y, 1e-4f);
        Assert.Equal(0.125f, belt.splineMesh.Uv1Scale.Y, 1e-4f);
        Assert.Equal(-0.125f, belt.splineMesh.Uv1Offset.Y, 1e-4f);
        Assert.Equal(belt.splineMesh.Uv0Scale.X, belt.splineMesh.Uv1Scale.X);
    }

    [Theory]
    [InlineData(40f, 2f)]
    [InlineData(0f, 0.5f)]
    public void ItemRidesTheBeltAtItsSlideSpeed(float behindStation, float expectedSeconds)
    {
        using MiniGameFixture f = Level();
        ConveyorBelt belt = f.MiniGame.itemConsumeStation!.conveyorBelt!;
        SampleMiniGameItem item;
        var arrived = new List<float>();
        var arrivedAt = new List<Vector3>();
        using (f.Scope())
        {
            item = f.World.CreateGameObject("Item").AddComponent<SampleMiniGameItem>();
            item.Transform.Position = belt.Transform.Position - belt.Transform.Forward * behindStation + belt.Transform.Right * -6f;
            belt.OnMiniGameItemTransportationCompleted += i =>
            {
                arrived.Add(Bowline.Engine.Time.TimeSinceStart);
                arrivedAt.Add(i.Transform.Position);
            };
            belt.CollectItem(item);
        }

        float start = (float)f.World.Time.Time;
        f.StepSeconds(expectedSeconds + 0.2f);

        Assert.Single(arrived);
        Assert.InRange(arrived[0] - start, expectedSeconds - 0.03f, expectedSeconds + 0.03f);
        Assert.True(Vector3.Distance(belt.Transform.Position, arrivedAt[0]) < 1e-3f, arrivedAt[0].ToString());

        // The station swallows it at its consume point.
        Assert.True(Vector3.Distance(f.MiniGame.itemConsumeStation!.consumePoint!.Position, item.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void DissolveClimbsToItsTargetAndTakesALowerTargetInTheNextFrame()
    {
        using MiniGameFixture f = Level();
        ItemConsumeStation station = f.MiniGame.itemConsumeStation!;
        station.dissolveSpeed = 1f;
        Assert.Equal(1f, station.meshRenderer!.ResolveFloat(ItemConsumeStation.DISSOLVE_PARAM, -1f));

        using (f.Scope())
            station.SetTargetDissolveFactor(0.5f, false);
        f.StepSeconds(0.25f);
        Assert.Equal(0.25f, station.CurrentDissolveFactor, 0.03f);
        f.StepSeconds(0.3f);
        Assert.Equal(0.5f, station.CurrentDissolveFactor);
        Assert.Equal(0.5f, station.meshRenderer.ResolveFloat(ItemConsumeStation.DISSOLVE_PARAM, -1f));

        using (f.Scope())
            station.SetTargetDissolveFactor(0.25f, false);
        f.Step(1);
        Assert.Equal(0.25f, station.CurrentDissolveFactor);
    }

    [Fact]
    public void SwallowedItemHandsItsValueToTheMiniGameAtOnce()
    {
        using MiniGameFixture f = Level();
        ItemConsumeStation station = f.MiniGame.itemConsumeStation!;
        MiniGameItemBase item = f.Items!.MiniGameItems[0];
        using (f.Scope())
        {
            item.IncreaseProgress(70f);
            station.ConveyorBelt_OnMiniGameItemTransportationCompleted(item);
        }

        Assert.Equal(70f, f.MiniGame.CurrentResources);
        Assert.Equal("70", f.MiniGame.entryGate!.levelText!.Text);
        f.StepSeconds(station.consumeDuration + 0.05f);
        Assert.True(item.Transform.LocalScale.X < 0.01f);
        Assert.False(item.IsDestroyed);
    }
}
