/*
 * Checks that a frame mixing UI input, layout, text, particles, a trail and an animator settles
 * into allocating nothing. The scene is built once, and a local function then drives each frame
 * from its number: pointer first, then trail, then the world step. After 120 warm-up frames the
 * same function runs inside AllocationMeter, and the click count proves that the button really was
 * being pressed.
 */
using System.Numerics;
using Bowline.Engine.Rendering;
using Bowline.Engine.UI;
using Bowline.Tests;

namespace Bowline.Engine.Tests.UI;

public class PerFrameAllocationTests
{
    [Fact]
    public void SteadyFramesOfUiAndEffectsAllocateNothing()
    {
        using World world = UiFixture.NewWorld();
        new GameObject("EventSystem", world).AddComponent<EventSystem>();
        Canvas canvas = UiFixture.AddCanvas(world);
        Button button = UiFixture.AddButton(world, canvas.Transform, "Play", 100f, 100f, 200f, 100f);
        int clicks = 0;
        button.OnClick += () => clicks++;
        RectTransform row = UiFixture.AddRect(world, canvas.Transform, "Row", 0f, 500f, 600f, 100f);
        row.GameObject.AddComponent<HorizontalLayoutGroup>().Spacing = 5f;
        for (int i = 0; i < 3; i++)
            UiFixture.AddRect(world, row.Transform, $"Cell{i}", 0f, 0f, 50f, 50f).GameObject.AddComponent<Text>().Value = "<sprite=1> 10";
        ParticleSystem ps = new GameObject("Fx", world).AddComponent<ParticleSystem>();
        ps.EmissionRate = 100f;
        ps.MaxParticles = 50;
        ps.Play();
        TrailRenderer trail = new GameObject("Trail", world).AddComponent<TrailRenderer>();
        Animator animator = new GameObject("Anim", world).AddComponent<Animator>();
        animator.AddState("Run", 1f, true);
        animator.Play("Run");

        void Frame(int i)
        {
            // Down for two frames and up for two, so every four frames hold a full press and
            // release over the button.
            bool held = i % 4 < 2;
            world.Input.SetPointer(new Vector2(150f + i % 3, 150f), held);
            trail.Transform.Position = new Vector3(0f, 0f, i);
            world.Step(1f / 60f);
        }

        for (int i = 0; i < 120; i++)
            Frame(i);
        // Carries on from the warm-up and across batches, so the trail keeps moving forward
        // instead of jumping back to the start.
        int frame = 120;
        long allocated = AllocationMeter.LeastPerBatch(() =>
        {
            for (int i = 0; i < 120; i++)
                Frame(frame++);
        });

        Assert.Equal(0, allocated);
        Assert.True(clicks > 0);
    }
}
