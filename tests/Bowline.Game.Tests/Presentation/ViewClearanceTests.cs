/*
 * Checks that bodies fade out when the camera gets into them or when they block its view. The
 * first test lets the autopilot play whole levels and looks at the fade of every body and text
 * near the camera in each gameplay frame. The others call FadeFor directly: on hand-placed boxes
 * with known answers, and on random boxes against SearchedFade, a plain version without shortcuts
 * built from the helpers at the end. A change to the fade formula therefore has to be made in
 * those helpers too.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;
using Bowline.Engine.Services;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;
using Bowline.Game.Tests.Autoplay;

namespace Bowline.Game.Tests.Presentation;

public class ViewClearanceTests
{
    // What the camera is inside (or within its near clip of) is drawn at most this strongly.
    private const float NearlyInvisible = 0.05f;

    // Over whole composed levels played by the autopilot, sampled every frame: every body the
    // camera is inside is faded to nearly nothing, and the camera did pass through bodies.
    [Fact]
    public void TheCameraIsNeverInsideABodyThatIsDrawn()
    {
        ShippedContent content = AutoplayRun.LoadShipped();
        // A fresh name for each run keeps parallel or earlier runs from sharing the directory.
        string dir = Path.Combine(Path.GetTempPath(), "bowline-clearance-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var run = new AutoplayRun(content, new InMemorySettingsStore(), dir);
            RenderRegistry registry = RenderRegistry.Of(run.World);
            Transform camera = run.Game.Presentation.Camera.Transform;
            float nearClip = run.Game.Presentation.Camera.GameCamera!.NearClip;
            int insideFrames = 0, gameplayFrames = 0;
            var offenders = new List<string>();
            // Stops after three completed levels, or after 24,000 frames so that a stuck run ends;
            // the check of the level count then reports it.
            for (int i = 0; i < 60 * 400 && run.LevelsCompleted < 3; i++)
            {
                run.Driver.RunFrame();
                if (run.Scene.GameManager.CurrentGameState != GameState.Gameplay)
                    continue;
                gameplayFrames++;
                Transform? player = run.Scene.GameplayController.MainPlayerController?.Transform;
                Vector3 eye = camera.Position;
                bool inside = false;
                foreach (MeshRenderer r in registry.MeshRenderers)
                {
                    // The ground and the player's own body are left out, as is whatever is not
                    // being drawn.
                    if (!r.Visible || r.IsGround || (player != null && r.Transform.IsChildOf(player)))
                        continue;
                    if (ViewClearance.DistanceToBox(r.GetWorldBounds(), eye) > nearClip)
                        continue;
                    inside = true;
                    // The list stops at ten entries to keep the failure message readable; further
                    // frames still count as inside.
                    if (r.ViewFade > NearlyInvisible && offenders.Count < 10)
                        offenders.Add($"frame {run.Frames}: {PathOf(r.Transform)} drawn at {r.ViewFade:0.00}");
                }

                foreach (TextMesh3D t in registry.Texts)
                {
                    // A text is measured from its position and not from a box, and it does not add
                    // to the frames counted as inside.
                    if (!t.Visible || t.Text.Length == 0 || Vector3.Distance(t.Transform.Position, eye) > nearClip)
                        continue;
                    if (t.ViewFade > NearlyInvisible && offenders.Count < 10)
                        offenders.Add($"frame {run.Frames}: text '{t.Text}' drawn at {t.ViewFade:0.00}");
                }

                if (inside)
                    insideFrames++;
            }

            Assert.Equal(3, run.LevelsCompleted);
            Assert.True(run.Statistics.GatesPassed >= 3);
            // An empty list of offenders proves nothing if the camera never met a body, so a
            // minimum of such frames is required.
            Assert.True(insideFrames > 10, $"the camera passed through a body on {insideFrames} of {gameplayFrames} frames");
            Assert.Empty(offenders);
        }
        finally
        {
            // The run is declared inside the try block, so it is disposed before its directory is
            // deleted.
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    // camera inside the box, a body on the line of sight, one beside it, one far off
    [InlineData(0f, 0f, 0f, ViewClearance.InsideFade)]
    [InlineData(0f, 0f, 5f, ViewClearance.BetweenFade)]
    [InlineData(3f, 0f, 5f, 1f)]
    [InlineData(0f, 0f, 30f, 1f)]
    public void ABodyFadesByWhereItStandsFromTheCameraAndTheLineOfSight(float x, float y, float z, float expected)
    {
        var box = Bounds.FromCenterSize(new Vector3(x, y, z), new Vector3(1f, 1f, 0.2f));
        // The camera is at the origin and looks along Z to 10. The box at X 3 has its nearest side
        // 2.5 from that line, and the one at Z 30 begins 19.9 beyond its end, so both stay fully
        // drawn.
        float fade = ViewClearance.FadeFor(box, Vector3.Zero, new Vector3(0f, 0f, 10f));
        Assert.Equal(expected, fade, 3);
    }

    // FadeFor skips the search along the line for bodies clearly off it; the answer must be the
    // search's own, for bodies near and far, small and large, on the road far from the origin.
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 900f)]
    public void TheShortcutsGiveTheSearchesAnswer(int seed, float offset)
    {
        var random = new Random(seed);
        var origin = new Vector3(offset * 0.3f, 0f, offset);
        for (int i = 0; i < 20000; i++)
        {
            Vector3 camera = origin + Point(random, 3f);
            Vector3 lineEnd = camera + Point(random, 9f);
            // About one box in four may measure up to 6 a side, the others up to 1.5, so that both
            // small and large bodies are covered.
            Vector3 size = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * (random.Next(4) == 0 ? 6f : 1.5f);
            var box = Bounds.FromCenterSize(camera + Point(random, 7f), size);
            // Compared without a tolerance: a shortcut may save work but not alter the result in
            // the last digit.
            Assert.Equal(SearchedFade(box, camera, lineEnd), ViewClearance.FadeFor(box, camera, lineEnd));
        }
    }

    private static Vector3 Point(Random random, float reach) =>
        new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f) * reach;

    // The fade with the ternary search always run (18 steps, as FadeFor's).
    private static float SearchedFade(Bounds b, Vector3 camera, Vector3 lineEnd)
    {
        // Larger bodies start to fade from further away, in proportion to their middle extent and
        // within fixed limits.
        float clear = Math.Clamp(MiddleExtent(b.Size) * ViewClearance.ClearExtents, ViewClearance.ClearDistance, ViewClearance.MaxClearDistance);
        float near = Ramp(ViewClearance.DistanceToBox(b, camera), ViewClearance.InsideDistance, clear, ViewClearance.InsideFade);
        if (near <= ViewClearance.InsideFade)
            return ViewClearance.InsideFade;
        float lo = 0f, hi = 1f;
        // The distance from a box to a point moving along a straight line falls and then rises, so
        // dropping the third beyond the worse probe keeps the minimum. Each step leaves two
        // thirds; after 18 about 0.0007 of the line remains, or 7 mm on 10 m.
        for (int i = 0; i < 18; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (ViewClearance.DistanceToBox(b, Vector3.Lerp(camera, lineEnd, m1)) <= ViewClearance.DistanceToBox(b, Vector3.Lerp(camera, lineEnd, m2)))
                hi = m2;
            else
                lo = m1;
        }

        float line = Ramp(ViewClearance.DistanceToBox(b, Vector3.Lerp(camera, lineEnd, (lo + hi) * 0.5f)), 0f, ViewClearance.LineClearDistance, ViewClearance.BetweenFade);
        return MathF.Min(near, line);
    }

    /// <summary>
    /// The median of the three sizes, so neither one long side nor one thin side decides. For (3,
    /// 1, 0.2) it is the larger of min(3, 1) = 1 and min(3, 0.2) = 0.2, which is 1.
    /// </summary>
    private static float MiddleExtent(Vector3 size)
    {
        float a = MathF.Abs(size.X), b = MathF.Abs(size.Y), c = MathF.Abs(size.Z);
        return MathF.Max(MathF.Min(a, b), MathF.Min(MathF.Max(a, b), c));
    }

    /// <summary>
    /// Rises linearly from low to 1 between the two distances: from 0 to 2 with a low of 0.2, a
    /// distance of 1 gives 0.6. Equal limits never reach the division, since one of the first two
    /// tests catches them.
    /// </summary>
    private static float Ramp(float distance, float from, float to, float low) =>
        distance <= from ? low : distance >= to ? 1f : low + (1f - low) * (distance - from) / (to - from);

    private static string PathOf(Transform t) => t.Parent == null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;
}
