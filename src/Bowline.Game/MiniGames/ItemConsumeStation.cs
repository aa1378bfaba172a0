/*
 * Links a conveyor belt to its mini-game and drives the dissolve of a cover. Initialize subscribes
 * to the belt; each finished transport then starts a swallow animation and raises
 * OnMiniGameItemConsumed in the same call. Separately, SetTargetDissolveFactor takes a fill from 0
 * to 1, applied at once or climbed towards in Update. Initialize has to run first, because it
 * creates the property block the cover is written through and Update does nothing before it.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Rendering;
using Bowline.Engine.Tweening;

namespace Bowline.Game.MiniGames;

/// <summary>
/// The station at a mini-game's entrance: swallows the items its belt brings, hands each one
/// to the mini-game, and shows how full the mini-game is by dissolving its cover.
/// </summary>
public class ItemConsumeStation : Behaviour
{
    public const string DISSOLVE_PARAM = "_DissolveValue";

    public Transform? consumePoint;
    public ConveyorBelt? conveyorBelt;

    /// <summary>The station's cover: 1 (whole) when the mini-game is empty, 0 (gone) when it is full.</summary>
    public MeshRenderer? meshRenderer;
    public float consumeDuration = 0.2f;
    public float dissolveSpeed = 0.5f;

    private readonly Action<MiniGameItemBase> _onTransportationCompleted;
    private MaterialPropertyBlock? _materialPropertyBlock;
    private float _currentDissolveFactor;
    private bool _hasTargetDissolveFactor;
    private float _targetDissolveFactor;

    public ItemConsumeStation()
    {
        _onTransportationCompleted = ConveyorBelt_OnMiniGameItemTransportationCompleted;
    }

    public bool IsInitialized { get; private set; }

    public float CurrentDissolveFactor => _currentDissolveFactor;

    public event Action<MiniGameItemBase>? OnMiniGameItemConsumed;

    public void Initialize()
    {
        _materialPropertyBlock = new MaterialPropertyBlock();
        if (conveyorBelt != null)
        {
            conveyorBelt.Initialize();
            // Removing before adding keeps a single subscription when Initialize runs again; with
            // two, each item would be reported twice.
            conveyorBelt.OnMiniGameItemTransportationCompleted -= _onTransportationCompleted;
            conveyorBelt.OnMiniGameItemTransportationCompleted += _onTransportationCompleted;
        }

        _currentDissolveFactor = 0f;
        SetRendererMaterialDissolveValue(_currentDissolveFactor);
        IsInitialized = true;
    }

    public void SetConveyorBeltLength(float beltLength) => conveyorBelt?.SetLength(beltLength);

    public void SetTargetDissolveFactor(float progress01, bool instant)
    {
        if (instant)
        {
            // Drops a climb still under way, or the next Update would move the fill off the value
            // set here.
            _hasTargetDissolveFactor = false;
            _currentDissolveFactor = progress01;
            SetRendererMaterialDissolveValue(progress01);
            return;
        }

        _targetDissolveFactor = progress01;
        _hasTargetDissolveFactor = true;
    }

    protected override void Update()
    {
        if (!IsInitialized || !_hasTargetDissolveFactor)
            return;

        // Only climbs: a target below the current fill is taken at once.
        _currentDissolveFactor += dissolveSpeed * World.Time.DeltaTime;
        // At a speed of 0.5 a climb from 0.2 to 0.6 takes 0.8 seconds. The last step is cut to the
        // target and clears the flag, so later frames skip the renderer.
        if (_currentDissolveFactor >= _targetDissolveFactor)
        {
            _currentDissolveFactor = _targetDissolveFactor;
            _hasTargetDissolveFactor = false;
        }

        SetRendererMaterialDissolveValue(_currentDissolveFactor);
    }

    internal void SetRendererMaterialDissolveValue(float progress01)
    {
        if (_materialPropertyBlock == null || meshRenderer == null)
            return;
        // The shader value runs opposite to the fill: a fill of 0.25 writes 0.75.
        _materialPropertyBlock.SetFloat(DISSOLVE_PARAM, 1f - progress01);
        meshRenderer.SetPropertyBlock(_materialPropertyBlock);
    }

    public void ConveyorBelt_OnMiniGameItemTransportationCompleted(MiniGameItemBase item)
    {
        if (item == null)
            return;
        // An item already destroyed skips the animation, but the event below is still raised for
        // it.
        if (!item.IsDestroyed)
        {
            Transform t = item.Transform;
            Vector3 target = consumePoint != null ? consumePoint.Position : Transform.Position;
            Sequence swallow = World.Tweens.Sequence();
            // Both tweens are joined, so the item shrinks while it moves; without a consume point
            // it heads for the station's own position.
            swallow.Join(t.TweenPosition(target, consumeDuration));
            swallow.Join(t.TweenScale(0.001f, consumeDuration));
            swallow.SetLink(GameObject);
            swallow.Play();
        }

        // The mini-game gets the value at once, not when the swallow ends.
        OnMiniGameItemConsumed?.Invoke(item);
    }

    protected override void OnDestroy()
    {
        OnMiniGameItemConsumed = null;
        // The belt can outlive the station, so its reference to this handler is removed here.
        if (conveyorBelt != null)
            conveyorBelt.OnMiniGameItemTransportationCompleted -= _onTransportationCompleted;
        base.OnDestroy();
    }
}
