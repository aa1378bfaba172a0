/*
 * Plays the shipped first level up to its rope mini-game, then steps one frame at a time and
 * projects the bow, the counter and the prices through the game camera into window pixels. Each
 * frame is folded into running minimums and first-failure messages, and nothing is asserted until
 * the loops are over, so one summary line carries all the figures. CameraMoves watches the same
 * frames, and 120 more after the hand-over, for jumps of the camera.
 */
using System.Numerics;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;
using Bowline.Game.Composition;
using Bowline.Game.GameFlow;
using Bowline.Game.MiniGames;
using Bowline.Game.Player;

namespace Bowline.Game.Tests.MiniGames;

/// <summary>
/// The first level's rope mini-game as the shipped camera shows it, frame by frame from the
/// first step on its road to the hand-over: the walking bow, the rope counter over it and its
/// lane's platform stay big enough to read, and the counter never sits on a lane's price.
/// </summary>
public class RopeMiniGameReadabilityTests
{
    /// <summary>
    /// Both floors are absolute pixels and stay the same for each window size in the theory,
    /// instead of scaling with its height.
    /// </summary>
    private const float MinBowPixels = 40f;
    private const float MinCounterPixels = 12f;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(720, 1280)]
    public void TheWalkerItsCounterAndItsLaneStayReadable(int width, int height)
    {
        // The window size set here is also passed to each projection below; the two must agree, or
        // the measured pixels would not be those of the view being tested.
        using var game = GameHarness.Compose(GameComposition.Load(Content.ContentPaths.ContentDirectory), seed: 1, setUp: world =>
        {
            world.Screen.Width = width;
            world.Screen.Height = height;
        });
        game.StepToMenu();
        game.StartGameplay();
        GameplayController gameplay = game.Scene.GameplayController;
        Assert.True(game.StepUntil(() => gameplay.CurrentStage == GameplayStage.MiniGame, 60 * 120), "the mini-game was never reached");
        var miniGame = (RopeMiniGame)gameplay.ActiveMiniGame!;
        // With no rope to spend there would be no real pulling to look at, so the run stops here
        // instead of measuring an empty walk.
        Assert.True(miniGame.HasResourceToSpend, "the autopilot-free run gathered no rope");
        var player = (MainPlayerController)gameplay.MainPlayerController!;
        Camera cam = game.Presentation.Camera.GameCamera!;
        TextMesh3D counter = player.infoTextDisplayer!.infoText!;
        var renderers = new List<MeshRenderer>();

        float smallestBow = float.MaxValue, smallestCounter = float.MaxValue;
        int frames = 0, framesWithLaneInView = 0;
        // Created before the first measured step, so the first Add already compares against the
        // pose the camera had on entering the stage.
        var move = new CameraMoves(cam);
        string? overlap = null, missing = null, priceCut = null;
        // The cap of 2400 frames keeps a mini-game that does not end from looping forever.
        while (gameplay.CurrentStage == GameplayStage.MiniGame && frames < 60 * 40)
        {
            game.Step(1);
            frames++;
            move.Add(cam);

            renderers.Clear();
            player.playerBow!.PlayerBowVisual!.GameObject.GetComponentsInChildren(renderers);
            // The ??= keeps the first failure only, so the message names the earliest frame. With
            // no renderers ScreenSpan returns its start values, and the span becomes negative
            // infinity, which fails the size check as well.
            if (renderers.Count == 0)
                missing ??= $"no bow drawn at frame {frames}";
            (float top, float bottom) = ScreenSpan(cam, renderers, width, height);
            smallestBow = MathF.Min(smallestBow, bottom - top);

            // A counter that is empty or faded to an alpha of 0.05 or less shows nothing to read,
            // so neither its size nor its overlap is judged on that frame.
            if (counter.Color.A > 0.05f && counter.Text.Length > 0)
            {
                Rect text = TextRect(cam, counter, width, height);
                smallestCounter = MathF.Min(smallestCounter, text.H);
                foreach (BowCreatorPlatform platform in miniGame.bowCreatorPlatforms)
                {
                    if (platform.priceText is { } price && !platform.IsHidden && price.Text.Length > 0 && text.Overlaps(TextRect(cam, price, width, height)))
                        overlap ??= $"the rope counter sits on the price {price.Text} at frame {frames}";
                }
            }

            // Kept apart from the overlap check because prices must stay inside the window even on
            // frames where the counter is not showing.
            foreach (BowCreatorPlatform platform in miniGame.bowCreatorPlatforms)
            {
                if (platform.priceText is { } price && !platform.IsHidden && !TextOnScreen(cam, price, width, height))
                    priceCut ??= $"the price {price.Text} is cut by the window's edge at frame {frames}";
            }

            // The lane follows the player's sideways offset, so a lane change moves this check to
            // the new platform. The count must later equal the number of frames, so a single frame
            // with the bow point off screen fails the test.
            int lane = miniGame.CalculatePlatformIndexFromPlayerOffset();
            if (miniGame.bowCreatorPlatforms[lane].bowPoint is { } point && OnScreen(cam, point.Position, width, height))
                framesWithLaneInView++;
        }

        // And back to the runner's view behind the bow: a glide too, not a cut.
        for (int i = 0; i < 120; i++)
        {
            game.Step(1);
            move.Add(cam);
        }

        // Built once and handed to each assertion, so whichever one fails reports the whole
        // measurement.
        string figures = $"{frames} frames; bow at least {smallestBow:0.#} px, counter at least {smallestCounter:0.#} px, lane in view {framesWithLaneInView} frames, camera at most {move.Step:0.##} m and {move.Turn:0.#} deg a frame, its step changing by at most {move.StepChange:0.###} m; {overlap ?? "no overlap"}; {missing ?? "bow drawn throughout"}; {priceCut ?? "prices in view"}";
        // Guards the other checks: a mini-game that ended within 240 frames would let them pass on
        // too little evidence.
        Assert.True(frames > 240, figures);
        Assert.True(overlap == null && missing == null && priceCut == null, figures);
        Assert.True(smallestBow >= MinBowPixels, figures);
        Assert.True(smallestCounter >= MinCounterPixels, figures);
        Assert.True(framesWithLaneInView == frames, figures);
        // A cut moves the camera metres in one frame after centimetres in the last; a glide
        // speeds up and slows down over several frames (the ending road's wider view eases in
        // with a first step of about 0.3 m).
        Assert.True(move.Step < 1f && move.Turn < 3f && move.StepChange < 0.35f, figures);
    }

    /// <summary>
    /// Keeps the largest movement, the largest turn in degrees and the largest difference between
    /// two successive movements. Steps of 0.02, 0.03 and 2 metres give a Step of 2 and a StepChange
    /// of 1.97, which a cut produces and a glide does not.
    /// </summary>
    private sealed class CameraMoves(Camera cam)
    {
        private Vector3 _position = cam.Transform.Position, _look = cam.Transform.Forward;
        /// <summary>
        /// A distance cannot be negative, so -1 marks that there is no earlier step; the first Add
        /// then records no StepChange.
        /// </summary>
        private float _lastStep = -1f;

        public float Step { get; private set; }

        public float Turn { get; private set; }

        public float StepChange { get; private set; }

        public void Add(Camera camera)
        {
            Vector3 position = camera.Transform.Position, look = camera.Transform.Forward;
            float step = Vector3.Distance(_position, position);
            Step = MathF.Max(Step, step);
            // Rounding can push the dot product of two equal directions slightly above 1, where
            // Acos gives NaN; MathF.Max would then keep that NaN to the end, so the value is
            // clamped first.
            Turn = MathF.Max(Turn, MathF.Acos(Math.Clamp(Vector3.Dot(_look, look), -1f, 1f)) * 180f / MathF.PI);
            if (_lastStep >= 0f)
                StepChange = MathF.Max(StepChange, MathF.Abs(step - _lastStep));
            _lastStep = step;
            _position = position;
            _look = look;
        }
    }

    private readonly record struct Rect(float X, float Y, float W, float H)
    {
        /// <summary>
        /// The comparisons are strict, so rectangles that only share an edge do not overlap: one
        /// spanning 0 to 10 and one starting at 10 give 10 &lt; 10, which is false.
        /// </summary>
        public bool Overlaps(Rect o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;
    }

    // A text facing the camera: its height is the font size at its depth; its width about 0.6 of that per character.
    private static Rect TextRect(Camera cam, TextMesh3D text, int width, int height)
    {
        // The absolute value keeps the size positive when the text is mirrored by a negative
        // scale.
        float size = text.FontSize * MathF.Abs(text.Transform.LossyScale.Y);
        // Half the size is taken each way along the camera's own up axis, so the two projected
        // points span the full text height even when the camera is tilted.
        Vector3 up = cam.Transform.Up * (size * 0.5f);
        Vector3 a = cam.WorldToScreenPoint(text.Transform.Position + up, width, height);
        Vector3 b = cam.WorldToScreenPoint(text.Transform.Position - up, width, height);
        float h = MathF.Abs(b.Y - a.Y);
        // A text 20 pixels high with 5 characters counts as 20 * 0.6 * 5 = 60 pixels wide. An
        // empty text has no width.
        float w = h * 0.6f * text.Text.Length;
        float cx = (a.X + b.X) * 0.5f, cy = (a.Y + b.Y) * 0.5f;
        return new Rect(cx - w * 0.5f, cy - h * 0.5f, w, h);
    }

    /// <summary>
    /// Finds the lowest and highest screen Y over the corners of the renderers' world boxes, with Y
    /// taken as growing downwards, so Bottom minus Top is a height in pixels. It measures the
    /// boxes, not the drawn outline.
    /// </summary>
    private static (float Top, float Bottom) ScreenSpan(Camera cam, List<MeshRenderer> renderers, int width, int height)
    {
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (MeshRenderer r in renderers)
        {
            Bounds b = r.GetWorldBounds();
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i choose min or max for X, Y and Z, so 0 to 7 visits each
                // corner once; i = 5 gives Max.X, Min.Y, Max.Z.
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                float y = cam.WorldToScreenPoint(corner, width, height).Y;
                top = MathF.Min(top, y);
                bottom = MathF.Max(bottom, y);
            }
        }

        return (top, bottom);
    }

    private static bool TextOnScreen(Camera cam, TextMesh3D text, int width, int height)
    {
        // The whole estimated rectangle has to fit, not just its centre; touching the window's
        // edge still counts as inside.
        Rect r = TextRect(cam, text, width, height);
        return r.X >= 0f && r.Y >= 0f && r.X + r.W <= width && r.Y + r.H <= height;
    }

    private static bool OnScreen(Camera cam, Vector3 world, int width, int height)
    {
        Vector3 s = cam.WorldToScreenPoint(world, width, height);
        // A point behind the camera can still project to coordinates within the window, so a
        // positive depth is required too.
        return s.Z > 0f && s.X >= 0f && s.X <= width && s.Y >= 0f && s.Y <= height;
    }
}
