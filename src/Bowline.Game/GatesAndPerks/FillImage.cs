using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;

namespace Bowline.Game.GatesAndPerks;

/// <summary>
/// A bar in the scene that fills from its left edge: <see cref="fill"/> is a box of unit width
/// scaled along X by <see cref="FillAmount"/>. Stars and the single-level icon of perk banners use it.
/// </summary>
public class FillImage : Behaviour
{
    public Transform? fill;
    public float width = 1f;

    private float _fillAmount;

    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            _fillAmount = Mathf.Clamp01(value);
            if (fill == null)
                return;
            Vector3 s = fill.LocalScale;
            float w = width * _fillAmount;
            fill.LocalScale = new Vector3(MathF.Max(w, 1e-4f), s.Y, s.Z);
            fill.LocalPosition = fill.LocalPosition with { X = (w - width) / 2f };
            fill.GameObject.SetActive(_fillAmount > 0f);
        }
    }
}
