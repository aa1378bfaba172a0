/*
 * Checks that the reduce-motion setting stills the camera shake and an enemy's hit flash while the
 * damage still lands, and that both effects do occur with the setting off.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Game.Combat;
using Bowline.Game.Presentation;
using Bowline.Game.Tests.Combat;

namespace Bowline.Game.Tests.Presentation;

public class ReduceMotionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReducedMotionStopsTheCameraShakeAndTheHitFlash(bool reduceMotion)
    {
        using World world = CombatFixture.NewWorld();
        CameraController camera;
        Enemy enemy = CombatFixture.Enemy(world, new Vector3(0f, 0f, 10f), 50f);
        using (world.MakeCurrent())
        {
            // Set before the shake and the hit, so that both happen under the setting.
            AccessibilitySettings.Of(world).ReduceMotion = reduceMotion;
            camera = new GameObject("Camera", world).AddComponent<CameraController>();
            camera.ShakeCamera();
            camera.UpdateShake();
            enemy.TakeDamage(5f);
        }

        // One frame lets the enemy's pose take up the hit.
        world.Step(1f / 60f);
        float flash = enemy.GetComponent<EnemyAnimatorPose>()!.FlashAmount;
        // Comparing with the flag tests both ways: true demands a zero shake, false a shake that
        // is not zero.
        Assert.Equal(reduceMotion, camera.ShakeVector == Vector3.Zero);
        Assert.Equal(reduceMotion, flash == 0f);
        Assert.Equal(45f, enemy.CurrentHealth);
    }
}
