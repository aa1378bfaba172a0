/*
 * Keeps a displayed balance and a target balance, and moves the first towards the second a little
 * each frame. Plain additions raise the target at once, while an animated addition splits the
 * amount over pooled coins, and a coin's share joins the target only when it arrives. Update
 * drives the coins first, then the icon pop, then the counting text, so an arrival already affects
 * the same frame's count. Setting the amount outright cancels coins in flight, whereas disabling
 * the widget credits them and jumps to the final balance.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.UI;
using Bowline.Game.Utilities;

namespace Bowline.Game.Presentation;

/// <summary>
/// The balance in the screen corner: an icon and a number that can jump, count, or receive a
/// burst of flying coins that each add their share on arrival.
/// </summary>
public sealed class CurrencyHudWidget : Behaviour
{
    public const string ConversionFailedError = "Currency Hud Widget, ScreenPointToLocalPointInRectangle failed for position {0}";

    private static readonly CompositeFormat ConversionFailed = CompositeFormat.Parse(ConversionFailedError);

    public Image? currencyIconImage;
    public Text? currencyAmountText;
    public RectTransform? particleContainer;
    public int groupParticleCount = 20;
    public float particleScale = 0.5f;
    /// <summary>
    /// The amount from which a burst uses the full groupParticleCount; below 1, the burst size no
    /// longer depends on the amount.
    /// </summary>
    public int maxParticleCurrencyAmount;
    public float particleBurstStartSpeed = 2000f;
    public float particleBurstBrakeLerp = 6f;
    public float particleBurstDuration = 0.5f;
    public float particleMoveAcceleration = 25f;
    public float maxParticleSpeed = 2000f;
    public float iconPopSpeed = 10f;
    public float iconPopScale = 1.3f;
    public float textIncreaseDuration = 0.5f;

    private float _currencyAmount;
    private Canvas? _canvas;
    private readonly List<CurrencyHudParticle> _currencyAddAnimationParticlePool = new();
    /// <summary>
    /// Runs from 1 down to 0 while the icon shrinks back from its pop; at the default speed of 10
    /// that takes a tenth of a second.
    /// </summary>
    private float _currencyIconAnimationFactor;
    /// <summary>
    /// The balance the text is counting towards. Shares still carried by flying coins are not in it
    /// yet.
    /// </summary>
    private float _currencyAmountTextTarget;
    /// <summary>
    /// Counting speed in currency per second, worked out again on each addition.
    /// </summary>
    private float _currencyAmountTextIncrease;
    private Action<int>? _onParticleFinished;
    private bool _created;

    public event Action? OnCurrencyParticleMovementFinished;

    public event Action? OnCurrencyAddAnimationFinished;

    public float CurrencyAmount => _currencyAmount;

    public float CurrencyAmountTarget => _currencyAmountTextTarget;

    public float CurrencyAmountTextIncrease => _currencyAmountTextIncrease;

    public float IconAnimationFactor => _currencyIconAnimationFactor;

    public IReadOnlyList<CurrencyHudParticle> Particles => _currencyAddAnimationParticlePool;

    protected override void Awake() => EnsureCreated();

    private void EnsureCreated()
    {
        // With a reference missing, _created stays false, so a later call can still build the pool
        // once both are assigned.
        if (_created || particleContainer == null || currencyIconImage == null)
            return;
        _created = true;
        _canvas = GetComponentInParent<Canvas>(true);
        // Must be set before the loop, because CreateParticle subscribes whatever this field
        // holds, and subscribing null would silently leave the coins without an arrival handler.
        _onParticleFinished = OnParticleArrived;
        for (int i = 0; i < groupParticleCount; i++)
            CreateParticle();
    }

    public void SetCurrencyAmount(float currencyAmount)
    {
        // Coins still flying belong to the old balance; stopping them first keeps their shares
        // from being added on top of the new one.
        for (int i = 0; i < _currencyAddAnimationParticlePool.Count; i++)
            _currencyAddAnimationParticlePool[i].Deactivate();
        _currencyAmountTextTarget = currencyAmount;
        UpdateCurrencyAmount(currencyAmount);
    }

    public void AddCurrencyLightMode(float addAmount)
    {
        _currencyIconAnimationFactor = 1f;
        _currencyAmountTextTarget += addAmount;
        // The speed covers the whole remaining gap in textIncreaseDuration, so an addition made
        // mid-count restarts that duration. From 100 to 150 in 0.5 s gives 100 per second. With no
        // duration the huge factor closes the gap in practically one frame.
        float perSecond = textIncreaseDuration > 0f ? (_currencyAmountTextTarget - _currencyAmount) / textIncreaseDuration : (_currencyAmountTextTarget - _currencyAmount) * 1e6f;
        _currencyAmountTextIncrease = MathF.Ceiling(perSecond);
    }

    public void AddCurrencyWithAnimation(float addAmount, Vector2 popScreenPosition, float extraScale = 1f, int exactParticleCount = 0)
    {
        // Awake may have run before the references were assigned, so the pool gets another chance
        // here. If they are still missing, the amount is added without coins.
        EnsureCreated();
        if (particleContainer == null || currencyIconImage == null)
        {
            AddCurrencyLightMode(addAmount);
            return;
        }

        if (!UIUtilities.ScreenPointToLocalPointInRectangle(particleContainer, popScreenPosition, out Vector2 start))
        {
            World.Logger.Error(string.Format(CultureInfo.InvariantCulture, ConversionFailed, popScreenPosition));
            // The burst then starts at the container's own origin, which is also where the coins
            // fly to, so the amount still arrives.
            start = Vector2.Zero;
        }

        int count = ParticleCountFor(addAmount, exactParticleCount);
        int inactive = 0;
        for (int i = 0; i < _currencyAddAnimationParticlePool.Count; i++)
        {
            if (!_currencyAddAnimationParticlePool[i].IsActive)
                inactive++;
        }

        // Adds only as many coins as the idle ones fall short, which lets overlapping bursts fly
        // together. The pool does not shrink afterwards.
        for (int i = inactive; i < count; i++)
            CreateParticle();

        float now = (float)World.Time.Time;
        int taken = 0;
        int carriedSoFar = 0;
        for (int i = 0; i < _currencyAddAnimationParticlePool.Count && taken < count; i++)
        {
            CurrencyHudParticle particle = _currencyAddAnimationParticlePool[i];
            if (particle.IsActive)
                continue;
            // A coin carries the difference between two rounded running totals, so the shares add
            // up without drift. For 50 over 20 coins the totals run 3, 5, 8, 10 and the coins
            // carry 3, 2, 3, 2. An amount smaller than the coin count leaves some coins carrying
            // 0, and a fractional amount adds up to the next whole number.
            int upTo = CarriedUpTo(taken, count, addAmount);
            int carried = upTo - carriedSoFar;
            carriedSoFar = upTo;
            taken++;
            particle.SetScale(extraScale);
            particle.StartMovement(carried, start, Vector2.Zero, particleBurstStartSpeed, particleBurstBrakeLerp, particleBurstDuration,
                particleMoveAcceleration, maxParticleSpeed, now, World.Random.Effects);
        }
    }

    /// <summary>How many particles a burst of <paramref name="addAmount"/> flies.</summary>
    public int ParticleCountFor(float addAmount, int exactParticleCount = 0)
    {
        // A non-zero request overrides the calculation, and a negative one gives no coins.
        if (exactParticleCount != 0)
            return Math.Max(0, exactParticleCount);
        if (maxParticleCurrencyAmount >= 1)
            return (int)MathF.Ceiling(Mathf.Clamp01(addAmount / maxParticleCurrencyAmount) * groupParticleCount);
        return groupParticleCount;
    }

    /// <summary>What the first <paramref name="index"/> + 1 particles of <paramref name="count"/> carry together: the amount's share, rounded up.</summary>
    public static int CarriedUpTo(int index, int count, float amount)
    {
        double share = (index + 1) * (double)amount / count;
        // A hair of tolerance keeps exact shares (7 x 20 / 20) from rounding up past themselves.
        return (int)Math.Ceiling(share - 1e-9);
    }

    protected override void Update()
    {
        float now = (float)World.Time.Time;
        float dt = World.Time.DeltaTime;
        // An arrival in this loop calls OnParticleArrived, which changes the target, speed and
        // icon factor read below.
        for (int i = 0; i < _currencyAddAnimationParticlePool.Count; i++)
            _currencyAddAnimationParticlePool[i].Update(now, dt);

        if (!Mathf.Approximately(_currencyIconAnimationFactor, 0f) && currencyIconImage != null)
        {
            float s = 1f + (iconPopScale - 1f) * Mathf.Clamp01(_currencyIconAnimationFactor);
            currencyIconImage.Transform.LocalScale = new Vector3(s, s, s);
            _currencyIconAnimationFactor -= iconPopSpeed * dt;
            // The factor usually steps past zero, so both it and the scale are put back exactly to
            // rest.
            if (_currencyIconAnimationFactor < 0f)
            {
                _currencyIconAnimationFactor = 0f;
                currencyIconImage.Transform.LocalScale = Vector3.One;
            }
        }

        if (!Mathf.Approximately(_currencyAmount, _currencyAmountTextTarget))
        {
            float next = _currencyAmount + _currencyAmountTextIncrease * dt;
            // Clamping in the direction of travel stops an overshoot: 149.5 plus a step of 1.6
            // towards 150 ends at 150.
            next = _currencyAmountTextIncrease > 0f ? MathF.Min(next, _currencyAmountTextTarget) : MathF.Max(next, _currencyAmountTextTarget);
            // Land exactly on the target: a hair below it would read one less once rounded down.
            if (Mathf.Approximately(next, _currencyAmountTextTarget))
                next = _currencyAmountTextTarget;
            UpdateCurrencyAmount(next);
            // Raised when the text catches up with the target, which can happen more than once in
            // a burst if coins arrive far enough apart.
            if (next == _currencyAmountTextTarget)
                OnCurrencyAddAnimationFinished?.Invoke();
        }
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < _currencyAddAnimationParticlePool.Count; i++)
        {
            CurrencyHudParticle particle = _currencyAddAnimationParticlePool[i];
            if (!particle.IsActive)
                continue;
            // Credits the coin before stopping it, so hiding the widget loses no currency. A
            // target of 130 with two coins carrying 5 each ends at 140.
            _currencyAmountTextTarget += particle.CarriedCurrency;
            particle.Deactivate();
        }

        UpdateCurrencyAmount(_currencyAmountTextTarget);
    }

    protected override void OnDestroy()
    {
        OnCurrencyParticleMovementFinished = null;
        OnCurrencyAddAnimationFinished = null;
    }

    private void UpdateCurrencyAmount(float amount)
    {
        // The exact value is kept here, fraction included; only the text is rounded down, so a
        // count shows a number once it is really reached.
        _currencyAmount = amount;
        currencyAmountText?.SetText(FormatAmount(amount));
    }

    /// <summary>The text of a balance: rounded down to a whole number.</summary>
    public static string FormatAmount(float amount) => ((long)MathF.Floor(amount)).ToString(CultureInfo.InvariantCulture);

    private void OnParticleArrived(int carried)
    {
        AddCurrencyLightMode(carried);
        OnCurrencyParticleMovementFinished?.Invoke();
    }

    private void CreateParticle()
    {
        // Callers must have checked that the container and the icon are present. Anchoring to the
        // container's pivot makes position zero the point where the coins land.
        var go = new GameObject("CurrencyHudParticle", particleContainer!.Transform);
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.SetAnchors(particleContainer.Pivot);
        rect.AnchoredPosition = Vector2.Zero;
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        Image image = go.AddComponent<Image>();
        image.Sprite = currencyIconImage!.Sprite;
        image.PreserveAspect = true;
        // The size comes from the sprite's part of its texture, so an atlas sprite is not sized as
        // the whole sheet: a width of 256 with a UV width of 0.25 gives 64, then 32 at a
        // particleScale of 0.5. Without a texture, the icon's own size is used.
        Sprite? sprite = currencyIconImage.Sprite;
        Vector2 native = sprite?.Texture != null
            ? new Vector2(sprite.Texture.Width * sprite.UvRect.Width, sprite.Texture.Height * sprite.UvRect.Height)
            : currencyIconImage.RectTransform.SizeDelta;
        var particle = new CurrencyHudParticle(image, native * particleScale);
        particle.OnMovementFinished += _onParticleFinished;
        _currencyAddAnimationParticlePool.Add(particle);
    }
}
