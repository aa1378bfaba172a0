/*
 * Tests the fading notifications: when one is shown or dropped, how items are pooled, and how a
 * world item rises, fades and reports its end. `ShowNotification` is static and takes no creator,
 * so each test first makes the fixture, whose world becomes the current one, and then calls
 * `Creator`. An unforced request too soon after the last is dropped. Shown items live half a
 * second and stay in the pool afterwards for reuse.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Game.Presentation;

namespace Bowline.Game.Tests.Presentation;

public class FloatingNotificationTests
{
    private static FadingNotificationCreator Creator(World world)
    {
        FadingNotificationCreator creator = new GameObject("Notifications", world).AddComponent<FadingNotificationCreator>();
        // Only a world-space template is registered, which the missing-template test relies on.
        // The 0.5 is the item's life in seconds, and the step lengths in these tests are chosen
        // around it.
        creator.fadingNotificationItems = new[] { new FadingNotificationTemplate(CreationSpace.World, FadingNotificationItemWorld.CreateTemplate(0.5f)) };
        creator.Initialize();
        return creator;
    }

    [Fact]
    public void SecondNonForcedNotificationWithinTheIntervalIsDroppedAndItsCallbackRunsAtOnce()
    {
        using var f = new PresentationFixture();
        FadingNotificationCreator creator = Creator(f.World);
        int firstDone = 0, secondDone = 0;
        FadingNotificationCreator.ShowNotification("+1", Vector3.Zero, Vec.Up, CreationSpace.World, false, () => firstDone++);
        f.Step(0.05f);
        FadingNotificationCreator.ShowNotification("+2", Vector3.Zero, Vec.Up, CreationSpace.World, false, () => secondDone++);
        // The first item is still in the air at 0.05 s, whereas the dropped one has reported back
        // already, so a caller waiting on the callback is not left hanging.
        Assert.Equal(0, firstDone);
        Assert.Equal(1, secondDone);
        Assert.Single(creator.Pool);

        // A forced one always shows, and counts as the last notification.
        FadingNotificationCreator.ShowNotification("+3", Vector3.Zero, Vec.Up, CreationSpace.World, true);
        Assert.Equal(2, creator.Pool.Count);
        f.Step(0.06f);
        int thirdDone = 0;
        // This comes 0.11 s after "+1" but only 0.06 s after the forced "+3", and is dropped
        // because the interval runs from the latter.
        FadingNotificationCreator.ShowNotification("+4", Vector3.Zero, Vec.Up, CreationSpace.World, false, () => thirdDone++);
        Assert.Equal(1, thirdDone);
        Assert.Equal(2, creator.Pool.Count);
    }

    [Fact]
    public void OverlappingNotificationsMakeItemsAndFinishedOnesAreReused()
    {
        using var f = new PresentationFixture();
        FadingNotificationCreator creator = Creator(f.World);
        // Forced, to get past the interval. No time passes between the calls, so no item is free
        // and each call has to create one.
        for (int i = 0; i < 3; i++)
            FadingNotificationCreator.ShowNotification("+" + i, Vector3.Zero, Vec.Up, CreationSpace.World, true);
        Assert.Equal(3, creator.Pool.Count);

        // Six steps make 0.6 s, enough to outlast the half-second life.
        f.Step(0.1f, 6);
        Assert.All(creator.Pool, item => Assert.False(item.IsAlive));
        FadingNotificationCreator.ShowNotification("+9", Vector3.Zero, Vec.Up, CreationSpace.World, true);
        // Dead items remain in the pool, so an unchanged count with one item alive means that an
        // old one was taken again.
        Assert.Equal(3, creator.Pool.Count);
        Assert.Single(creator.Pool, item => item.IsAlive);
    }

    [Fact]
    public void WorldNotificationRisesTheHoverDistanceFadesAndCallsBackWhenDone()
    {
        using var f = new PresentationFixture();
        FadingNotificationCreator creator = Creator(f.World);
        int done = 0;
        var start = new Vector3(1f, 2f, 3f);
        FadingNotificationCreator.ShowNotification("+10", start, Vec.Up, CreationSpace.World, true, () => done++);
        var item = (FadingNotificationItemWorld)creator.Pool[0];
        // Without the curve the rise is linear, which makes the heights below plain fractions of
        // the default hover distance of 50.
        item.motionCurve = null;
        Assert.Equal("+10", item.text!.Text);
        Assert.Equal(start, item.Transform.Position);

        f.Step(0.1f, 4);
        // At 0.4 of 0.5 s the item has covered 80 percent: 40 of 50 units up, with alpha down to
        // 0.2.
        Assert.Equal(start.Y + 40f, item.Transform.Position.Y, 3);
        Assert.Equal(0.2f, item.text.Color.A, 3);
        Assert.Equal(0, done);
        f.Step(0.099f);
        // Zero decimals, because at 0.499 s the rise is 49.9 and not yet 50; both sides round to
        // 52.
        Assert.Equal(start.Y + 50f, item.Transform.Position.Y, 0);
        f.Step(0.02f);
        Assert.Equal(1, done);
        Assert.False(item.IsAlive);
    }

    [Fact]
    public void AWorldTextKeepsItsIconTagForTheSceneTextToDrawAsTheIcon()
    {
        using var f = new PresentationFixture();
        FadingNotificationCreator creator = Creator(f.World);
        FadingNotificationCreator.ShowNotification("+14 <sprite=0>", Vector3.Zero, Vec.Up, CreationSpace.World, true);
        var item = (FadingNotificationItemWorld)Assert.Single(creator.Pool);
        Assert.Equal("+14 <sprite=0>", item.text!.Text);
    }

    [Fact]
    public void CollectingEndsEveryItemWithoutCallbacks()
    {
        using var f = new PresentationFixture();
        FadingNotificationCreator creator = Creator(f.World);
        int done = 0;
        FadingNotificationCreator.ShowNotification("+1", Vector3.Zero, Vec.Up, CreationSpace.World, true, () => done++);
        creator.CollectAllAliveFadingNotificationItems();
        // Steps well beyond the item's life, so that a callback merely delayed would also be
        // caught.
        f.Step(1f);
        Assert.False(creator.Pool[0].IsAlive);
        Assert.Equal(0, done);
    }

    [Fact]
    public void MissingTemplateWarnsAndStillCallsBack()
    {
        using var f = new PresentationFixture();
        Creator(f.World);
        int done = 0;
        FadingNotificationCreator.ShowNotification("+1", Vector3.Zero, Vec.Up, CreationSpace.UI, true, () => done++);
        // No frame is stepped: the callback has to run within the call itself, even though nothing
        // can be shown.
        Assert.Equal(1, done);
        Assert.Equal(1, f.World.Logger.WarningCount);
    }
}
