/*
 * Checks how material values are stored, copied, overridden and listed for rendering. The first
 * two tests work on bare materials; the others build a world through RenderFixture and attach
 * MeshRenderer components to new objects. A renderer looks a value up in its own property block
 * first, then in its material, and finally uses the fallback passed by the caller. The last test
 * follows the registry's list as renderers are disabled, deactivated and destroyed.
 */
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;

namespace Bowline.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void CloneIsIndependentOfTheOriginal()
    {
        Texture texture = Texture.Checker("Road", 8, 2, Color.White, Color.Black);
        var original = new Material("Enemy", Color.Red) { Texture = texture };
        original.SetFloat("_DissolveValue", 0.25f);
        original.SetColor("_TintColor", Color.Blue);

        // Writes after this point go to the copy, including a key the original lacks, so shared
        // value storage would show up in the original. The texture is the exception: both
        // materials refer to the same instance.
        Material copy = original.Clone();
        copy.Color = Color.Green;
        copy.SetFloat("_DissolveValue", 1f);
        copy.SetColor("_TintColor", Color.Yellow);
        copy.SetFloat("_Extra", 3f);

        Assert.Equal(Color.Red, original.Color);
        Assert.Equal(0.25f, original.GetFloat("_DissolveValue"));
        Assert.Equal(Color.Blue, original.GetColor("_TintColor"));
        Assert.False(original.HasFloat("_Extra"));
        Assert.Equal(1f, copy.GetFloat("_DissolveValue"));
        Assert.Same(texture, copy.Texture);
    }

    [Fact]
    public void MainColourIsAlsoTheNamedColourProperty()
    {
        var m = new Material("M");
        // Written by name but read through the property below, which proves both reach one value.
        // An unset float reads as 0.
        m.SetColor("_Color", Color.Cyan);

        Assert.Equal(Color.Cyan, m.Color);
        Assert.True(m.HasColor("_Color"));
        Assert.False(m.HasColor("_Color2"));
        Assert.Equal(0f, m.GetFloat("_Missing"));
    }

    [Fact]
    public void PropertyBlockOverridesTheSharedMaterialPerRendererByCopy()
    {
        using World world = RenderFixture.NewWorld();
        var shared = new Material("Shared", Color.White);
        shared.SetFloat("_DissolveValue", 0f);
        MeshRenderer a = new GameObject("A", world).AddComponent<MeshRenderer>();
        MeshRenderer b = new GameObject("B", world).AddComponent<MeshRenderer>();
        a.Material = shared;
        b.Material = shared;

        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.Red);
        block.SetFloat("_DissolveValue", 0.7f);
        // The renderer keeps a copy of the block, so turning the block blue on the next line
        // leaves this renderer red.
        a.SetPropertyBlock(block);
        block.SetColor("_Color", Color.Blue);

        Assert.Equal(Color.Red, a.ResolveColor("_Color", Color.Black));
        Assert.Equal(0.7f, a.ResolveFloat("_DissolveValue", -1f));
        Assert.Equal(Color.White, b.ResolveColor("_Color", Color.Black));
        Assert.Equal(-1f, b.ResolveFloat("_Nothing", -1f));
        Assert.Null(b.PropertyBlock);

        var read = new MaterialPropertyBlock();
        // A leftover value shows that GetPropertyBlock replaces the target's contents instead of
        // merging into them.
        read.SetFloat("_Stale", 1f);
        a.GetPropertyBlock(read);
        Assert.True(read.TryGetColor("_Color", out Color c) && c == Color.Red);
        Assert.False(read.TryGetFloat("_Stale", out _));

        a.SetPropertyBlock(null);
        Assert.Null(a.PropertyBlock);
        Assert.Equal(Color.White, a.ResolveColor("_Color", Color.Black));
    }

    [Fact]
    public void RenderersAreListedOnlyWhileEnabledAndActive()
    {
        using World world = RenderFixture.NewWorld();
        RenderRegistry registry = RenderRegistry.Of(world);
        MeshRenderer a = new GameObject("A", world).AddComponent<MeshRenderer>();
        var bGo = new GameObject("B", world);
        MeshRenderer b = bGo.AddComponent<MeshRenderer>();
        MeshRenderer c = new GameObject("C", world).AddComponent<MeshRenderer>();

        // Two separate ways off the list: the component is disabled here, the whole object is
        // deactivated next. No world step runs in between, so the list must follow at once.
        a.Enabled = false;
        bGo.SetActive(false);
        Assert.Equal(new[] { c }, registry.MeshRenderers);

        bGo.SetActive(true);
        world.DestroyImmediate(c.GameObject);
        a.Enabled = true;
        Assert.Equal(2, registry.MeshRenderers.Count);
        Assert.Contains(a, registry.MeshRenderers);
        Assert.Contains(b, registry.MeshRenderers);
    }
}
