/*
 * Checks the particle bursts that UpgradeVisualEffector plays when an upgrade is bought, and how a
 * burst is recoloured. Create wires a wallet, one attack item, a controller and an effector. The
 * tests then buy through TryUpgradeItem and search the world for UpgradeVisualParticle components.
 * The recolouring test needs no purchase and calls ModifyParticleWithColors on a particle it
 * builds itself.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Game.Economy;

namespace Bowline.Game.Tests.Economy;

public class UpgradeVisualEffectorTests
{
    private static readonly Color Primary = new(0.9f, 0.2f, 0.1f);

    /// <summary>
    /// The wallet comes first because the controller needs it, and the controller must exist before
    /// the effector is initialised with it. The 1000 coins cover the price of 10, so a purchase
    /// cannot fail for lack of money.
    /// </summary>
    private static (UpgradesController Controller, UpgradeVisualEffector Effector, AttackUpgradeItem Item) Create(EconomyTestWorld t, bool copyOrientation)
    {
        PlayerWallet wallet = t.CreateMainWallet(startingMoney: 1000);
        using World.Scope scope = t.Current();
        var item = t.Item<AttackUpgradeItem>(new[] { 10, 10 }, new[] { 0f, 1f });
        item.BackgroundPrimaryColor = Primary;
        UpgradesController controller = t.CreateController(wallet, item);
        UpgradeVisualEffector effector = new GameObject("Effector", t.World).AddComponent<UpgradeVisualEffector>();
        effector.particleTemplate = UpgradeVisualParticleTemplates.Create();
        effector.creationOffset = new Vector3(0f, 1f, 0f);
        effector.copyTargetOrientation = copyOrientation;
        effector.Initialize(controller);
        return (controller, effector, item);
    }

    private static List<UpgradeVisualParticle> Bursts(World world)
    {
        var found = new List<UpgradeVisualParticle>();
        world.FindComponents(found);
        return found;
    }

    [Fact]
    public void WithoutTargetsABuyPlaysNothing()
    {
        using var t = new EconomyTestWorld();
        var (controller, _, item) = Create(t, false);
        using World.Scope scope = t.Current();

        // No targets were assigned: the purchase itself must still succeed, and only the burst is
        // missing.
        Assert.True(controller.TryUpgradeItem(item));

        Assert.Empty(Bursts(t.World));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BurstStartsAtTheTargetUnparentedAndTakesItsRotationOnlyWhenAsked(bool copyOrientation)
    {
        using var t = new EconomyTestWorld();
        var (controller, effector, item) = Create(t, copyOrientation);
        using World.Scope scope = t.Current();
        var bow = new GameObject("Bow", t.World);
        // The quarter turn about Z shows in which space the offset is applied. Turned with the
        // bow, (0, 1, 0) becomes (-1, 0, 0) and the burst starts at (1, 0, 5); added in world
        // space it would start at (2, 1, 5).
        bow.Transform.SetPositionAndRotation(new Vector3(2f, 0f, 5f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        effector.AssignTargets(new[] { bow.Transform });

        Assert.True(controller.TryUpgradeItem(item));

        UpgradeVisualParticle burst = Assert.Single(Bursts(t.World));
        Assert.Null(burst.Transform.Parent);
        Vector3 expected = bow.Transform.TransformPoint(new Vector3(0f, 1f, 0f));
        // The rotation brings in small rounding errors, so the positions are compared by distance.
        Assert.True(Vector3.Distance(expected, burst.Transform.Position) < 1e-4f);
        Assert.Equal(copyOrientation ? bow.Transform.Rotation : Quaternion.Identity, burst.Transform.Rotation);
        Assert.Equal(Primary, burst.particles[0].StartColor);
        // The second system is white and keeps its colour, while the first takes the item's
        // primary colour.
        Assert.Equal(Color.White, burst.particles[1].StartColor);
        Assert.True(burst.particles[0].DestroyWhenFinished);
    }

    /// <summary>
    /// A colour is kept only if its channels are all close to 1. In the second row a red of 0.96 is
    /// enough for replacement, although green and blue are 1.
    /// </summary>
    [Theory]
    [InlineData(0.98f, 0.99f, 1f, false)]
    [InlineData(0.96f, 1f, 1f, true)]
    public void RecolouringKeepsNearWhiteParts(float r, float g, float b, bool expectReplaced)
    {
        using var t = new EconomyTestWorld();
        using World.Scope scope = t.Current();
        var go = new GameObject("Burst", t.World);
        ParticleSystem system = go.AddComponent<ParticleSystem>();
        var start = new Color(r, g, b);
        system.StartColor = start;
        system.ColorOverLifetime = true;
        system.EndColor = new Color(r, g, b, 0.25f);
        UpgradeVisualParticle particle = go.AddComponent<UpgradeVisualParticle>();
        particle.particles = new[] { system };

        particle.ModifyParticleWithColors(Primary, Color.Black);

        Assert.Equal(expectReplaced ? Primary : start, system.StartColor);
        // A replaced end colour keeps its own alpha of 0.25, so the particles still fade as
        // before.
        Assert.Equal(expectReplaced ? Primary.WithAlpha(0.25f) : new Color(r, g, b, 0.25f), system.EndColor);
    }
}
