using Bowline.Engine;
using Bowline.Engine.Rendering;

namespace Bowline.Game.Presentation;

/// <summary>What <see cref="ViewClearance"/> faded last in a world, and its scratch lists.</summary>
internal sealed class ViewClearanceState
{
    /// <summary>What the last look found near the camera.</summary>
    public List<RenderBox> Found { get; } = new(1024);

    /// <summary>Registered when faded, drawn at less than 1; to be set back before the next look.</summary>
    public List<MeshRenderer> FadedRenderers { get; } = new(64);

    public List<TextMesh3D> FadedTexts { get; } = new(16);

    public static ViewClearanceState Of(World world)
    {
        ViewClearanceState? s = world.GetService<ViewClearanceState>();
        if (s == null)
        {
            s = new ViewClearanceState();
            world.SetService(s);
        }

        return s;
    }

    /// <summary>
    /// Sets what was faded back to 1, as a walk over every registered renderer would before it
    /// faded anew. One that left the registry keeps its fade, as it would then, until it is back;
    /// a destroyed one is forgotten.
    /// </summary>
    public void Restore()
    {
        int kept = 0;
        for (int i = 0; i < FadedRenderers.Count; i++)
        {
            MeshRenderer r = FadedRenderers[i];
            if (RenderRegistry.IsRegistered(r))
                r.ViewFade = 1f;
            else if (!r.IsDestroyed)
                FadedRenderers[kept++] = r;
        }

        FadedRenderers.RemoveRange(kept, FadedRenderers.Count - kept);
        kept = 0;
        for (int i = 0; i < FadedTexts.Count; i++)
        {
            TextMesh3D t = FadedTexts[i];
            if (RenderRegistry.IsRegistered(t))
                t.ViewFade = 1f;
            else if (!t.IsDestroyed)
                FadedTexts[kept++] = t;
        }

        FadedTexts.RemoveRange(kept, FadedTexts.Count - kept);
    }
}
