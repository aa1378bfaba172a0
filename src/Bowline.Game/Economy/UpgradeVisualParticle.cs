using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Game.Utilities;

namespace Bowline.Game.Economy;

/// <summary>
/// The burst played on the bow when an upgrade is bought. It takes the item's colour while its
/// white highlights stay white, and goes away once its root system has played out.
/// </summary>
public class UpgradeVisualParticle : Behaviour
{
    /// <summary>The first one is the root: it is played and ends the effect.</summary>
    public ParticleSystem[] particles = Array.Empty<ParticleSystem>();

    /// <summary>Colours every non-white part with <paramref name="primaryColor"/>; the secondary colour is not used.</summary>
    public void ModifyParticleWithColors(Color primaryColor, Color secondaryColor)
    {
        for (int i = 0; i < particles.Length; i++)
        {
            ParticleSystem? system = particles[i];
            if (system == null)
                continue;
            if (!GenericUtilities.IsApproximatelyWhite(system.StartColor))
                system.StartColor = primaryColor;

            // The colour over lifetime runs from the start colour to the end colour; the end key keeps its alpha.
            if (system.ColorOverLifetime && !GenericUtilities.IsApproximatelyWhite(system.EndColor))
                system.EndColor = primaryColor.WithAlpha(system.EndColor.A);
        }
    }

    public void Play()
    {
        if (particles.Length == 0 || particles[0] == null)
        {
            Destroy(GameObject);
            return;
        }

        particles[0].DestroyWhenFinished = true;
        for (int i = 0; i < particles.Length; i++)
            particles[i]?.Play();
    }
}
