/*
 * Moves one pooled image in two phases, driven by the time and frame step its owner passes in.
 * StartMovement loads the carried amount and the launch speed, and Update brakes during the burst
 * and then steers to the destination. On arrival the particle turns itself off and raises
 * OnMovementFinished, which makes it free for another StartMovement. Deactivate called from
 * outside drops the carried amount without raising the event.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.UI;

namespace Bowline.Game.Presentation;

/// <summary>
/// One flying coin of the HUD's burst: it bursts out in a random direction, brakes, then
/// accelerates to the icon and reports its carried amount when it passes it.
/// </summary>
public sealed class CurrencyHudParticle
{
    private bool _preIsBurstActive;
    private float _activateTime;
    private float _burstBrake;
    private float _burstDuration;
    private float _moveAcceleration;
    private float _maxSpeed;
    private Vector2 _velocity;
    private Vector2 _destination;
    private Vector2 _firstDestinationDirection;
    private Vector2 _originalImageSize;
    private bool _hasFirstDirection;

    public CurrencyHudParticle(Image image, Vector2 originalImageSize)
    {
        Image = image;
        _originalImageSize = originalImageSize;
        Image.RectTransform.SizeDelta = originalImageSize;
        Image.Color = Color.White.WithAlpha(0f);
        Image.RaycastTarget = false;
    }

    public bool IsActive { get; private set; }

    public Image Image { get; }

    public int CarriedCurrency { get; private set; }

    public Vector2 OriginalImageSize => _originalImageSize;

    public Vector2 Velocity => _velocity;

    public event Action<int>? OnMovementFinished;

    public bool IsBurstActive(float now) => now - _activateTime < _burstDuration;

    /// <summary>
    /// Sizes from the original size, so scales do not pile up when the particle is reused.
    /// </summary>
    public void SetScale(float extraScale) => Image.RectTransform.SizeDelta = _originalImageSize * extraScale;

    public void StartMovement(int carriedCurrency, Vector2 startPoint, Vector2 destination, float burstSpeed, float burstBrake, float burstDuration,
        float moveAcceleration, float maxSpeed, float now, RandomSource random)
    {
        CarriedCurrency = carriedCurrency;
        _destination = destination;
        _burstBrake = burstBrake;
        _burstDuration = burstDuration;
        _moveAcceleration = moveAcceleration;
        _maxSpeed = maxSpeed;
        Vector3 onSphere = random.InsideUnitSphere();
        float length = onSphere.Length();
        // A near-zero vector has no direction, so the X axis replaces it. Dropping Z below makes
        // launch speeds differ: (0.6, 0, 0.8) at a burst speed of 2000 starts at 1200.
        onSphere = length > 1e-6f ? onSphere / length : Vector3.UnitX;
        _velocity = new Vector2(onSphere.X, onSphere.Y) * burstSpeed;
        _activateTime = now;
        _preIsBurstActive = true;
        _hasFirstDirection = false;
        Image.RectTransform.AnchoredPosition = startPoint;
        IsActive = true;
        Image.Color = Color.White;
    }

    public void Update(float now, float dt)
    {
        if (!IsActive)
            return;
        bool burst = IsBurstActive(now);
        Vector2 position = Image.RectTransform.AnchoredPosition;
        if (burst)
        {
            // The clamp stops a long frame from braking past zero and reversing the coin.
            _velocity = Vector2.Lerp(_velocity, Vector2.Zero, Mathf.Clamp01(_burstBrake * dt));
        }
        else
        {
            Vector2 toDestination = Direction(_destination - position);
            if (!_hasFirstDirection)
            {
                // Kept as the reference for the arrival test below. Leftover burst velocity is not
                // cleared, so the coin can curve into its path.
                _firstDestinationDirection = toDestination;
                _hasFirstDirection = true;
            }

            _velocity += toDestination * _moveAcceleration * dt;
            float speed = _velocity.Length();
            if (speed > _maxSpeed && speed > 0f)
                _velocity *= _maxSpeed / speed;
        }

        _preIsBurstActive = burst;
        position += _velocity * dt;
        Image.RectTransform.AnchoredPosition = position;

        // Arrival means the destination now lies behind the first homing direction, so a fast coin
        // that jumps over the point in one frame still counts. Landing exactly on it gives a dot
        // of 0, and the coin finishes after moving past.
        if (!burst && Vector2.Dot(Direction(_destination - position), _firstDestinationDirection) < 0f)
        {
            // Copied first because Deactivate zeroes it. Turning off before the event lets a
            // handler reuse this particle straight away.
            int carried = CarriedCurrency;
            Deactivate();
            OnMovementFinished?.Invoke(carried);
        }
    }

    public void Deactivate()
    {
        IsActive = false;
        CarriedCurrency = 0;
        Image.Color = Color.White.WithAlpha(0f);
    }

    private static Vector2 Direction(Vector2 v)
    {
        float length = v.Length();
        return length > 1e-6f ? v / length : Vector2.Zero;
    }
}
