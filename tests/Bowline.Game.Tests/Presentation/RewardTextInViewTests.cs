/*
 * Composes the shipped game, steps it to the menu and spawns one world-space notification just
 * ahead of the player, then follows it frame by frame for as long as its text can be read. Each
 * frame projects the text through the main camera, and one flag remembers whether it ever left the
 * view. Both cases differ only in the rise, so the 50 case shows that the check is able to fail.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Presentation;

public class RewardTextInViewTests
{
    // The scene's rise keeps a money pile's reward text on screen while it is readable; the
    // component's default of 50 (metres here) throws it off the top almost at once.
    [Theory]
    [InlineData(null, true)]
    [InlineData(50f, false)]
    public void ARewardTextStaysOnScreenWhileItIsReadable(float? hoverDistance, bool staysInView)
    {
        ShippedContent content = GameComposition.Load(ContentPaths.ContentDirectory);
        using var game = GameHarness.Compose(content, seed: 5);
        World world = game.World;
        GameScene scene = game.Scene;
        game.StepToMenu();

        PresentationScene presentation = game.Presentation;
        FadingNotificationCreator creator = presentation.Notifications;
        Transform player = scene.GameplayController.MainPlayerController!.Transform;
        float rise = hoverDistance ?? creator.hoverDistance;
        // Checked before the override below, so the null case is known to run with 2.5.
        Assert.Equal(2.5f, creator.hoverDistance);
        using (world.MakeCurrent())
        {
            // The pre-ending camera, where piles are collected, on a pile the bow has just reached.
            GameConfigs c = GameConfigs.Instance;
            presentation.Camera.SetModeValues(c.CameraPreEndingModeDistance, c.CameraPreEndingModeHeight, c.CameraPreEndingModeTiltAngle, c.CameraPreEndingModePanAngle, c.CameraPreEndingModeOffsetZ);
            presentation.Camera.ForceUpdateInstantly();
            creator.hoverDistance = rise;
            Vector3 spawn = player.Position + player.Forward * 0.5f + new Vector3(0f, 1.5f, 0f);
            FadingNotificationCreator.ShowNotification("+12.0", spawn, Vec.Up, CreationSpace.World, true);
        }

        var item = (FadingNotificationItemWorld)Assert.Single(creator.Pool);
        Camera camera = null!;
        using (world.MakeCurrent())
            camera = Camera.Main!;
        bool inViewWhileReadable = true;
        int readableFrames = 0;
        while (item.IsAlive)
        {
            game.Step();
            // The first frame under 0.3 alpha ends the watch for good; the frame count below
            // catches a text that was never readable for long.
            if (!item.IsAlive || item.text!.Color.A < 0.3f)
                break;
            readableFrames++;
            Vector3 screen = camera.WorldToScreenPoint(item.Transform.Position);
            // A point behind the camera can still project to a height within the screen, hence the
            // depth test. Sideways drift is not judged.
            inViewWhileReadable &= screen.Z > 0f && screen.Y >= 0f && screen.Y <= world.Screen.Height;
        }

        Assert.True(readableFrames > 10);
        Assert.Equal(staysInView, inViewWhileReadable);
    }
}
