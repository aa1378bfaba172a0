/*
 * Checks the breakable blocks on the road before the ending and the money piles they release, from
 * the first hit to the payment into the wallet. CreateBlock makes an initialized block whose pile
 * starts inactive; breaking the block activates the pile and frees it from the block, and a touch
 * on the player's layer then collects it. CreateToucher supplies those touches, which take effect
 * as the world is stepped. Sounds, run statistics and wallet events recorded by the test world
 * show what happened and how often.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;
using Bowline.Game.Combat;
using Bowline.Game.Economy;
using Bowline.Game.Ending;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;
using Bowline.Game.Tests.Economy;

namespace Bowline.Game.Tests.Ending;

public class PreEndingRoadObjectsTests
{
    /// <summary>
    /// The parent matters to tests that follow the pile after the break, since the pile moves up to
    /// the block's parent. Health and reward come from Initialize, not from the template.
    /// </summary>
    private static PreEndingRoadBreakable CreateBlock(EconomyTestWorld t, int health, float reward, Transform? parent = null)
    {
        using World.Scope scope = t.Current();
        GameObject go = t.World.Instantiate(BreakableBlockTemplates.Create(), parent);
        PreEndingRoadBreakable block = go.GetComponent<PreEndingRoadBreakable>()!;
        block.Initialize(health, reward);
        return block;
    }

    /// <summary>A body on the given layer whose trigger sits over <paramref name="position"/>.</summary>
    private static GameObject CreateToucher(EconomyTestWorld t, Vector3 position, int layer)
    {
        using World.Scope scope = t.Current();
        var go = new GameObject("Toucher", t.World) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<Rigidbody>();
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 1f);
        box.IsTrigger = true;
        return go;
    }

    [Fact]
    public void BlockOfFiveBreaksOnTheThirdHitOfTwoWithHitSoundsThenBreak()
    {
        using var t = new EconomyTestWorld();
        // Gives the block a parent, so the test can tell a pile handed over to the level from one
        // left inside the block or detached to the root.
        var level = new GameObject("Level", t.World);
        PreEndingRoadBreakable block = CreateBlock(t, 5, 30f, level.Transform);
        PreEndingRoadCollectable pile = block.finishRoadCollectable!;
        TextMesh3D text = block.healthText!;
        Assert.Equal("5", text.Text);
        Assert.False(pile.IsActive);
        Assert.Equal(Vector3.Zero, pile.Transform.LocalScale);

        using (t.Current())
        {
            // Health runs 5, 3, 1, -1. It is not clamped at zero, so the number on the block may
            // end below it. The killing blow plays the hit sound first and the break sound after
            // it.
            block.TakeDamage(2);
            block.TakeDamage(2);
            Assert.True(block.IsAlive);
            Assert.Equal("1", text.Text);
            Assert.Equal(new[] { "ProjectileHit", "ProjectileHit" }, t.Sounds());

            block.TakeDamage(2);
            Assert.False(block.IsAlive);
            Assert.Equal("-1", text.Text);
            Assert.Equal(new[] { "ProjectileHit", "ProjectileHit", "ProjectileHit", "Break" }, t.Sounds());

            // Further hits on a broken block do nothing.
            block.TakeDamage(2);
            Assert.Equal(4, t.Sounds().Count);
        }

        Assert.True(pile.IsActive);
        // The pile is moved to the level and the particles to the root because the block is
        // destroyed shortly after; left as its children, they would go with it.
        Assert.Same(level.Transform, pile.Transform.Parent);
        Assert.Null(block.destroyParticle!.Transform.Parent);
        Assert.True(block.destroyParticle.IsPlaying);
        // These steps cover both the delayed destruction of the block and the pile's growth from
        // scale 0 to 1.
        for (int i = 0; i < 40; i++)
            t.World.Step(EconomyTestWorld.Dt);
        Assert.True(block.IsDestroyed);
        Assert.False(pile.IsDestroyed);
        Assert.Equal(1f, pile.Transform.LocalScale.X, 3);
        using (t.Current())
            Assert.Equal(1, RunStatistics.Of(t.World).BlocksBroken);
    }

    /// <summary>
    /// A half rounds to the even neighbour: 2.5 becomes 2 and leaves 8 of 10, while 3.5 becomes 4
    /// and leaves 6. Rounding halves up would leave 7 in the first case.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 8)]
    [InlineData(3.5f, 6)]
    public void AreaDamageRoundsHalvesToEvenBeforeTheBlockTakesIt(float damage, int expectedHealth)
    {
        using var t = new EconomyTestWorld();
        t.CreateMainWallet();
        PreEndingRoadBreakable block = CreateBlock(t, 10, 30f);
        t.World.Step(EconomyTestWorld.Dt);

        using (t.Current())
        {
            // The blast is centred half a unit above the block's origin and limited to the
            // breakable layer. Collide makes the query count triggers, which the block's collider
            // is.
            ArrowExplosions.Of(t.World).Explode(block.Transform.Position + new Vector3(0f, 0.5f, 0f), 1f,
                TagsAndLayers.MaskOf(TagsAndLayers.PreEndingBreakableLayerIndex), damage, QueryTriggerInteraction.Collide);
        }

        Assert.Equal(expectedHealth, block.CurrentHealth);
        // Ties the health lost to RoundDamage itself, so the explosion path and the block's helper
        // cannot drift apart.
        Assert.Equal(PreEndingRoadBreakable.RoundDamage(damage), 10 - expectedHealth);
    }

    [Fact]
    public void MissingColliderIsAddedWiderThanTheBlockAndAnExistingOneIsKept()
    {
        using var t = new EconomyTestWorld();
        PreEndingRoadBreakable block = CreateBlock(t, 3, 1f);
        BoxCollider added = block.GetComponent<BoxCollider>()!;
        Assert.True(added.IsTrigger);
        // The extra 0.3 widens the trigger by 0.15 on each side, across the road only. The centre
        // at half the height puts its bottom level with the block's origin.
        Assert.Equal(new Vector3(block.objectWidth + 0.3f, block.objectHeight, block.objectLength), added.Size);
        Assert.Equal(new Vector3(0f, block.objectHeight * 0.5f, 0f), added.Center);

        using World.Scope scope = t.Current();
        var go = new GameObject("Custom", t.World);
        BoxCollider own = go.AddComponent<BoxCollider>();
        own.Size = new Vector3(2f, 2f, 2f);
        own.IsTrigger = false;
        // This block is a bare component without text, pile or particles, so Initialize must also
        // cope with those being unset. A collider that is already there keeps its size and its
        // non-trigger setting.
        PreEndingRoadBreakable custom = go.AddComponent<PreEndingRoadBreakable>();
        custom.Initialize(3, 1f);
        Assert.Same(own, go.GetComponent<BoxCollider>());
        Assert.Equal(new Vector3(2f, 2f, 2f), own.Size);
        Assert.False(own.IsTrigger);
    }

    [Fact]
    public void UnbrokenBlocksPileCannotBeCollected()
    {
        using var t = new EconomyTestWorld();
        PlayerWallet wallet = t.CreateMainWallet();
        PreEndingRoadBreakable block = CreateBlock(t, 5, 30f);
        // The pile is forced to full size, so its zero scale cannot be what prevents the pickup.
        // With a player body right on it, the refusal has to come from the pile being inactive.
        block.finishRoadCollectable!.Transform.LocalScale = Vector3.One;
        CreateToucher(t, block.finishRoadCollectable.Transform.Position, TagsAndLayers.MainPlayerLayerIndex);

        t.World.Step(EconomyTestWorld.Dt);
        t.World.Step(EconomyTestWorld.Dt);

        using World.Scope scope = t.Current();
        Assert.False(block.finishRoadCollectable.IsRewardGiven);
        Assert.Equal(0f, wallet.CurrencyAmount);
    }

    [Fact]
    public void ReleasedPilePaysItsWholeRewardOnceAndOnlyToThePlayersLayer()
    {
        using var t = new EconomyTestWorld();
        PlayerWallet wallet = t.CreateMainWallet();
        PreEndingRoadBreakable block = CreateBlock(t, 1, 12.5f);
        PreEndingRoadCollectable pile = block.finishRoadCollectable!;
        FadingNotificationCreator notifications;
        // The notification pool has to be ready before the pile is collected, since the text
        // checked at the end is created at that moment.
        using (t.Current())
        {
            notifications = new GameObject("Notifications", t.World).AddComponent<FadingNotificationCreator>();
            notifications.fadingNotificationItems = new[] { new FadingNotificationTemplate(CreationSpace.World, FadingNotificationItemWorld.CreateTemplate()) };
            notifications.Initialize();
        }

        var events = new List<TransactionData>();
        wallet.OnCurrencyChanged += (_, data) => events.Add(data);
        // One point of damage breaks the block of health 1. The steps that follow let the pile
        // grow to full size before anything touches it.
        using (t.Current())
            block.TakeDamage(1);
        for (int i = 0; i < 40; i++)
            t.World.Step(EconomyTestWorld.Dt);

        // An arrow or an enemy touching the pile takes nothing.
        GameObject enemy = CreateToucher(t, pile.Transform.Position, TagsAndLayers.EnemyLayerIndex);
        t.World.Step(EconomyTestWorld.Dt);
        Assert.Empty(events);
        Assert.False(pile.IsRewardGiven);
        // The enemy body is removed first, so whatever is paid next can only come from the
        // player's touches.
        using (t.Current())
            Component.Destroy(enemy);

        // Two player colliders entering in the same frame: the pile still pays once.
        CreateToucher(t, pile.Transform.Position, TagsAndLayers.MainPlayerLayerIndex);
        CreateToucher(t, pile.Transform.Position + new Vector3(0.1f, 0f, 0f), TagsAndLayers.MainPlayerLayerIndex);
        t.World.Step(EconomyTestWorld.Dt);
        t.World.Step(EconomyTestWorld.Dt);

        Assert.Single(events);
        Assert.Equal(12.5f, events[0].ChangeAmount);
        Assert.Equal("breakable_reward", events[0].SourceID);
        Assert.Equal(CurrencyAnimation.Text, events[0].Animation);
        using World.Scope scope = t.Current();
        // The wallet keeps the fraction, 12.5, while the run statistic and the text over the road
        // hold the whole number 12. The two are therefore not interchangeable when adding up
        // rewards.
        Assert.Equal(12.5f, wallet.CurrencyAmount);
        Assert.True(pile.IsRewardGiven);
        Assert.True(pile.IsDestroyed);
        Assert.Equal(1, t.Audio.CountOf("HitMoneyStack"));
        Assert.Equal(12, RunStatistics.Of(t.World).MoneyEarned);
        // Whole coins over the road (12.5 rounds to even), with the coin's tag for the scene text to draw.
        var text = (FadingNotificationItemWorld)Assert.Single(notifications.Pool);
        Assert.Equal("+12 <sprite=0>", text.text!.Text);
    }

    /// <summary>
    /// No Initialize call is made here: the instantiated pile already carries its reward of 20 and
    /// its source. It still starts inactive, so it has to be activated before it can pay, and it
    /// reports EnemyRewardSourceID where a block's pile reports "breakable_reward".
    /// </summary>
    [Fact]
    public void EnemyPileFromTheFactoryStartsHiddenAndInactiveWithItsSource()
    {
        using var t = new EconomyTestWorld();
        using World.Scope scope = t.Current();
        GameObject go = t.World.Instantiate(MoneyPileTemplates.Create(20f));
        PreEndingRoadCollectable pile = go.GetComponent<PreEndingRoadCollectable>()!;

        Assert.True(pile.IsInitialized);
        Assert.False(pile.IsActive);
        Assert.Equal(20f, pile.MoneyReward);
        Assert.Equal(PreEndingRoadCollectable.EnemyRewardSourceID, pile.EventSourceID);
        Assert.True(go.GetComponent<SphereCollider>()!.IsTrigger);
    }
}
