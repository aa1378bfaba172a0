using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Game.Presentation;

namespace Bowline.Game.Combat;

/// <summary>
/// A hit's flash laid over renderers as an emission colour in their property blocks, keeping what
/// else the blocks hold (a death tint). Off under reduced motion; the renderers are only touched
/// while a flash shows and once when it ends.
/// </summary>
public sealed class HitFlash
{
    private readonly MaterialPropertyBlock _block = new();
    private bool _shown;

    /// <summary>The flash last set, 0..1 (0 under reduced motion).</summary>
    public float Amount { get; private set; }

    public void Set(World world, MeshRenderer[] renderers, Color color, float amount)
    {
        if (AccessibilitySettings.Of(world).ReduceMotion)
            amount = 0f;
        Amount = amount;
        if (amount <= 0f && !_shown)
            return;
        _shown = amount > 0f;
        Color emission = (color * amount).WithAlpha(1f);
        for (int i = 0; i < renderers.Length; i++)
        {
            MeshRenderer r = renderers[i];
            if (r == null || r.IsDestroyed)
                continue;
            r.GetPropertyBlock(_block);
            _block.SetColor(Material.EmissionColorName, emission);
            r.SetPropertyBlock(_block);
        }
    }
}
