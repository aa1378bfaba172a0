using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;

namespace Bowline.Game.GatesAndPerks;

/// <summary>
/// A bar in the scene that fills from its left edge: <see cref="fill"/> is a box of unit width
/// scaled along X by <see cref="FillAmount"/> (the single-level icon of perk banners). With
/// <see cref="growsFromCentre"/> the fill instead grows evenly from its centre to
/// <see cref="fullScale"/> (a gold star swelling over its empty outline).
/// </summary>
public class FillImage : Behaviour
{
    public Transform? fill;
    public float width = 1f;
    public bool growsFromCentre;
    public Vector3 fullScale = Vector3.One;

    private float _fillAmount;

    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            _fillAmount = Mathf.Clamp01(value);
            if (fill == null)
                return;
            if (growsFromCentre)
            {
                fill.LocalScale = fullScale * MathF.Max(_fillAmount, 1e-4f);
                fill.GameObject.SetActive(_fillAmount > 0f);
                return;
            }

            Vector3 s = fill.LocalScale;
            float w = width * _fillAmount;
            fill.LocalScale = new Vector3(MathF.Max(w, 1e-4f), s.Y, s.Z);
            fill.LocalPosition = fill.LocalPosition with { X = (w - width) / 2f };
            fill.GameObject.SetActive(_fillAmount > 0f);
        }
    }
}
