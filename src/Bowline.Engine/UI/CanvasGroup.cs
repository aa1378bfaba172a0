namespace Bowline.Engine.UI;

/// <summary>
/// Fades and gates a whole UI subtree: alpha multiplies down the hierarchy, and a group that is
/// not interactable or does not block raycasts turns that off for everything below it.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of every group's alpha from <paramref name="t"/> up to the root.</summary>
    public static float GetEffectiveAlpha(Transform t)
    {
        float alpha = 1f;
        for (Transform? p = t; p != null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<CanvasGroup>() is { } g)
                alpha *= g.Alpha;
        }

        return alpha;
    }

    /// <summary>False when any group from <paramref name="t"/> up is not interactable.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (Transform? p = t; p != null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<CanvasGroup>() is { Interactable: false })
                return false;
        }

        return true;
    }

    /// <summary>False when any group from <paramref name="t"/> up lets the pointer through.</summary>
    public static bool AllowsRaycasts(Transform t)
    {
        for (Transform? p = t; p != null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<CanvasGroup>() is { BlocksRaycasts: false })
                return false;
        }

        return true;
    }
}
