using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>
/// A drop shadow under an image: a copy of the graphic moved by <see cref="EffectDistance"/> in
/// <see cref="EffectColor"/>, drawn beneath it. The copy is a sibling placed just before the
/// graphic (earlier siblings draw first) and follows its rectangle, sprite and scale.
/// </summary>
public sealed class ShadowDoubleColor : Behaviour
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    public Vector2 EffectDistance { get; set; } = new(1f, -1f);

    public bool UseGraphicAlpha { get; set; } = true;

    private Image? _graphic;
    private Image? _shadow;

    public Image? ShadowImage => _shadow;

    /// <summary>
    /// The mesh form of the effect: every vertex of <paramref name="stream"/> is copied to the end;
    /// the first copies become the shadow (moved, coloured, the colour's bytes in the fourth channel).
    /// </summary>
    public static void ModifyMesh(List<UiVertex> stream, Color effectColor, Vector2 effectDistance, bool useGraphicAlpha)
    {
        byte r = ToByte(effectColor.R), g = ToByte(effectColor.G), b = ToByte(effectColor.B), a = ToByte(effectColor.A);
        int count = stream.Count;
        for (int i = 0; i < count; i++)
            stream.Add(stream[i]);
        for (int i = 0; i < count; i++)
        {
            UiVertex v = stream[i];
            v.Position += new Vector3(effectDistance, 0f);
            byte alpha = useGraphicAlpha ? (byte)(a * v.A / 255) : a;
            v.R = r;
            v.G = g;
            v.B = b;
            v.A = alpha;
            v.Uv3 = new Vector4(r, g, b, a);
            stream[i] = v;
        }
    }

    public static byte ToByte(float channel) => (byte)MathF.Round(Mathf.Clamp01(channel) * 255f, MidpointRounding.ToEven);

    protected override void OnEnable()
    {
        _graphic ??= GetComponent<Image>();
        if (_graphic == null)
            return;
        if (_shadow == null || _shadow.IsDestroyed)
        {
            Transform? parent = Transform.Parent;
            if (parent == null)
                return;
            var go = new GameObject(Name + " Shadow", parent);
            go.AddComponent<RectTransform>();
            _shadow = go.AddComponent<Image>();
            _shadow.RaycastTarget = false;
            PlaceBeforeGraphic(go.Transform, parent);
        }

        _shadow.GameObject.SetActive(GameObject.ActiveSelf);
        Sync();
    }

    protected override void OnDisable()
    {
        if (_shadow != null && !_shadow.IsDestroyed)
            _shadow.GameObject.SetActive(false);
    }

    protected override void LateUpdate() => Sync();

    protected override void OnDestroy()
    {
        if (_shadow != null && !_shadow.IsDestroyed)
            Destroy(_shadow.GameObject);
    }

    private void Sync()
    {
        if (_graphic == null || _shadow == null || _shadow.IsDestroyed)
            return;
        RectTransform src = _graphic.RectTransform, dst = _shadow.RectTransform;
        dst.AnchorMin = src.AnchorMin;
        dst.AnchorMax = src.AnchorMax;
        dst.Pivot = src.Pivot;
        dst.SizeDelta = src.SizeDelta;
        Vector3 scale = _graphic.Transform.LocalScale;
        dst.AnchoredPosition = src.AnchoredPosition + EffectDistance * new Vector2(scale.X, scale.Y);
        _shadow.Transform.LocalScale = scale;
        _shadow.Sprite = _graphic.Sprite;
        _shadow.CornerRadius = _graphic.CornerRadius;
        _shadow.PreserveAspect = _graphic.PreserveAspect;
        float alpha = UseGraphicAlpha ? EffectColor.A * _graphic.Color.A : EffectColor.A;
        _shadow.Color = EffectColor.WithAlpha(alpha);
    }

    private void PlaceBeforeGraphic(Transform shadow, Transform parent)
    {
        // Move the graphic (and everything after it) behind the new shadow in sibling order.
        int index = Transform.SiblingIndex;
        int count = parent.ChildCount;
        var after = new List<Transform>(count);
        for (int i = index; i < count; i++)
        {
            Transform t = parent.GetChild(i);
            if (t != shadow)
                after.Add(t);
        }

        for (int i = 0; i < after.Count; i++)
            after[i].SetAsLastSibling();
    }
}
