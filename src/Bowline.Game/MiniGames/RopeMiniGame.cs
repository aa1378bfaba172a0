using System.Globalization;
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Game.GameFlow;
using Bowline.Game.Player;
using Bowline.Game.Presentation;
using Bowline.Game.Runner;
using Bowline.Game.Utilities;

namespace Bowline.Game.MiniGames;

/// <summary>
/// The rope mini-game: its resource comes from the rope items swallowed by its station; on its
/// road it pours the resource into the lane the player walks in until the player reaches the
/// safe point, and the bows made on its platforms join the squad when it ends.
/// </summary>
/// <remarks>
/// The lane and the distance walked are read across and along the mini-game's own road (its
/// entry point, right and forward), so a level may curve before it; on a road along world Z
/// centred on X = 0 that is exactly the world X and Z of the player.
/// </remarks>
public class RopeMiniGame : MiniGameBase
{
    public BowCreatorPlatform[] bowCreatorPlatforms = Array.Empty<BowCreatorPlatform>();

    private readonly Action<int> _onBowPurchase;
    private IGameplayPlayer? _mainPlayerController;
    private IRopeMiniGamePlayer? _ropePlayer;
    private float _platformSafeDistance;
    private float _playerSlingFollowDistance;
    private float _activateTime;
    private float _roadWidth;
    private bool _isInstantLeaved;
    private bool _hasBeenPlayed;
    private int? _lastPlayingPlatformIndex;
    private int _shownResources = -1;
    private Vector3 _roadEntry;
    private Vector3 _roadForward = Vec.Forward;
    private Vector3 _roadRight = Vec.Right;
    private float _safePointAlong;
    private Transform? _cameraFocus;
    private float _counterRevealAlong;
    private bool _counterShown;

    private const float ShortOfRopeTextHeight = 2.5f;

    /// <summary>How far past the lanes' prices the walker is before its own rope counter shows (the top counter shows meanwhile).</summary>
    public const float CounterClearance = 2.5f;

    public RopeMiniGame()
    {
        _onBowPurchase = BowCreatorPlatform_OnBowPurchase;
    }

    public float CurrentResources { get; private set; }

    public int CurrentResourcesAsInt => Mathf.CeilToInt(CurrentResources);

    public bool HasResourceToSpend => CurrentResources >= 0.01f;

    public float RoadWidth => _roadWidth;

    /// <summary>Distance along the mini-game's road from its entry to the safe point.</summary>
    public float SafePointDistance => _safePointAlong;

    public int? LastPlayingPlatformIndex => _lastPlayingPlatformIndex;

    /// <summary>The middle of the platforms, where the bows rise: the camera keeps it in view while the rope is spent.</summary>
    public override Transform? CameraFocus => _cameraFocus;

    public int TotalRescuedBowCount
    {
        get
        {
            int total = 0;
            for (int i = 0; i < bowCreatorPlatforms.Length; i++)
                total += bowCreatorPlatforms[i].RescuedPlayerBows.Count;
            return total;
        }
    }

    protected override void OnInitialize()
    {
        GameConfigs c = GameConfigs.Instance;
        _platformSafeDistance = c.MiniGamePlatformSafeDistance;
        _playerSlingFollowDistance = c.MiniGamePlayerSlingFollowDistance;
        if (road == null)
            World.Logger.Error("RopeMiniGame : road reference is null!");
        ReadRoadFrame();

        int baseLevel = Math.Clamp(MiniGameUpgrades.EvolveEffectAsInt(World), 0, Math.Max(c.BowMaxLevel - 3, 0));
        for (int i = 0; i < bowCreatorPlatforms.Length; i++)
        {
            BowCreatorPlatform platform = bowCreatorPlatforms[i];
            platform.Initialize(baseLevel + i, i);
            platform.OnBowPurchase -= _onBowPurchase;
            platform.OnBowPurchase += _onBowPurchase;
        }

        if (bowCreatorPlatforms.Length > 0)
        {
            Vector3 centre = Vector3.Zero;
            for (int i = 0; i < bowCreatorPlatforms.Length; i++)
                centre += bowCreatorPlatforms[i].bowPoint is { } point ? point.Position : bowCreatorPlatforms[i].Transform.Position;
            _cameraFocus ??= World.CreateGameObject("CameraFocus", Transform).Transform;
            _cameraFocus.Position = centre / bowCreatorPlatforms.Length;
        }

        if (bowCreatorPlatforms.Length > 0)
        {
            // The ropes start where the sling point will be when the pulling begins.
            float d = c.MiniGameStartingWaitDuration * c.MainPlayerMiniGameForwardSpeed + _playerSlingFollowDistance;
            Vector3 start = _roadEntry + _roadForward * d;
            for (int i = 0; i < bowCreatorPlatforms.Length; i++)
                bowCreatorPlatforms[i].UpdateRope(start);
        }
    }

    protected override void OnItemCollected(MiniGameItemBase item)
    {
        CurrentResources = MathF.Min(CurrentResources + item.Value, MaxResourceCapacity);
        entryGate?.SetText(GenericUtilities.KiloFormatNumber(CurrentResourcesAsInt));
        float progress = MaxResourceCapacity > 0f ? CurrentResources / MaxResourceCapacity : 0f;
        itemConsumeStation?.SetTargetDissolveFactor(progress, false);
    }

    protected override void OnActivate(IGameplayPlayer mainPlayerController)
    {
        if (!HasResourceToSpend || _hasBeenPlayed)
        {
            _isInstantLeaved = true;
            RaiseDeactivateRequest();
            return;
        }

        _hasBeenPlayed = true;
        ReadRoadFrame();
        _mainPlayerController = mainPlayerController;
        _ropePlayer = mainPlayerController as IRopeMiniGamePlayer;
        if (_ropePlayer == null)
            World.Logger.Warning("RopeMiniGame : the player has no hands or squad for the rope mini-game.");
        InfoTextDisplayer? info = _ropePlayer?.InfoTextDisplayer;
        if (info != null)
        {
            // Over the platforms the raised number would sit on a lane's price ("67" over "40"
            // reads "467"): it waits until the walker is clear of them.
            ShowResources(info);
            info.Hide(true);
        }

        _counterShown = false;
        _counterRevealAlong = 0f;
        for (int i = 0; i < bowCreatorPlatforms.Length; i++)
        {
            Transform price = bowCreatorPlatforms[i].priceText?.Transform ?? bowCreatorPlatforms[i].Transform;
            _counterRevealAlong = MathF.Max(_counterRevealAlong, AlongRoad(price.Position) + CounterClearance);
        }

        _activateTime = World.Time.TimeSinceStart;
        TellIfShortOfRope();
    }

    /// <summary>The cheapest bow any platform still offers; infinity when none does.</summary>
    public float CheapestBowPrice
    {
        get
        {
            float cheapest = float.PositiveInfinity;
            for (int i = 0; i < bowCreatorPlatforms.Length; i++)
            {
                BowCreatorPlatform platform = bowCreatorPlatforms[i];
                if (!platform.IsHidden && platform.ResourcePrice > 0f)
                    cheapest = MathF.Min(cheapest, platform.ResourcePrice - platform.TransferredResource);
            }

            return cheapest;
        }
    }

    /// <summary>The message shown when the rope collected cannot buy even the cheapest bow.</summary>
    public static string CreateShortOfRopeText(int resources, int cheapestPrice) =>
        string.Create(CultureInfo.InvariantCulture, $"Not enough rope: {resources} of {cheapestPrice}");

    // Without it the counter drains and nothing rises, and the player cannot tell why.
    private void TellIfShortOfRope()
    {
        float cheapest = CheapestBowPrice;
        if (float.IsPositiveInfinity(cheapest) || CurrentResources >= cheapest)
            return;
        Vector3 at = (_cameraFocus != null ? _cameraFocus.Position : _roadEntry) + Vec.Up * ShortOfRopeTextHeight;
        // The rope is rounded down here: "40 of 40" must never read as enough.
        FadingNotificationCreator.ShowNotification(CreateShortOfRopeText((int)MathF.Floor(CurrentResources), Mathf.CeilToInt(cheapest)), at, Vec.Up, CreationSpace.UI, GameColors.GateNegative.WithAlpha(1f), true);
    }

    protected override void Update()
    {
        if (!IsActive || _mainPlayerController == null)
            return;
        if (World.Time.TimeSinceStart - _activateTime < GameConfigs.Instance.MiniGameStartingWaitDuration)
            return;

        IRopeMiniGamePlayer? ropePlayer = _ropePlayer;
        ropePlayer?.ActivateRopePullingAnimator();
        Vector3 playerPosition = _mainPlayerController.Transform.Position;
        float along = AlongRoad(playerPosition);
        if (!_counterShown && along >= _counterRevealAlong)
        {
            _counterShown = true;
            ropePlayer?.InfoTextDisplayer?.Reveal(false);
        }

        Vector3 sling = playerPosition + _roadForward * _playerSlingFollowDistance;
        for (int i = 0; i < bowCreatorPlatforms.Length; i++)
        {
            UpdatePlatformRope(bowCreatorPlatforms[i], sling);
            UpdatePlatformSnapperRopeUV(bowCreatorPlatforms[i]);
        }

        if (along >= _safePointAlong)
        {
            RaiseDeactivateRequest();
            return;
        }

        if (bowCreatorPlatforms.Length == 0)
            return;
        int lane = CalculatePlatformIndexFromPlayerOffset();
        for (int i = 0; i < bowCreatorPlatforms.Length; i++)
            bowCreatorPlatforms[i].IsPlaying = i == lane;
        if (_lastPlayingPlatformIndex is int last && last != lane)
            UpdatePlatformSnapperRope(bowCreatorPlatforms[last], null, null);
        _lastPlayingPlatformIndex = lane;
        BowCreatorPlatform platform = bowCreatorPlatforms[lane];
        UpdatePlatformSnapperRope(platform, ropePlayer?.RopeHoldTransform, ropePlayer?.SecondRopeHoldTransform);
        FillPlatform(platform);
    }

    /// <summary>The lane under the player: its place across the mini-game's road, split evenly between the platforms.</summary>
    public int CalculatePlatformIndexFromPlayerOffset()
    {
        int count = bowCreatorPlatforms.Length;
        if (count == 0 || _mainPlayerController == null)
            return 0;
        return CalculatePlatformIndex(_mainPlayerController.Transform.Position);
    }

    /// <summary>The lane of a world position (see <see cref="CalculatePlatformIndexFromPlayerOffset"/>).</summary>
    public int CalculatePlatformIndex(Vector3 worldPosition)
    {
        int count = bowCreatorPlatforms.Length;
        if (count == 0)
            return 0;
        float across = Vector3.Dot(worldPosition - _roadEntry, _roadRight);
        float t = _roadWidth > 1e-6f ? Mathf.Clamp01(across / _roadWidth + 0.5f) : 0.5f;
        return Math.Clamp((int)MathF.Floor(t * count), 0, count - 1);
    }

    /// <summary>Spreads the resource evenly over the time the player needs to reach the safe point.</summary>
    public void FillPlatform(BowCreatorPlatform platform)
    {
        float along = _mainPlayerController != null ? AlongRoad(_mainPlayerController.Transform.Position) : _safePointAlong;
        float remaining = MathF.Max(_safePointAlong - along, 0f);
        float speed = _mainPlayerController?.RunnerFollower?.FinalSpeed.FinalValue ?? 0f;

        // A player who stands still has endless time left: nothing is spent until it walks on.
        float time = remaining <= 0f ? 0f : speed > 1e-6f ? remaining / speed : float.PositiveInfinity;
        float rate = time > 0f && !float.IsPositiveInfinity(time) ? CurrentResources / time : 0f;
        float amount = MathF.Min(rate * World.Time.DeltaTime, CurrentResources);

        // What the platform did not take is spent all the same.
        platform.AddResource(amount);
        CurrentResources -= amount;
        if (time <= 0f)
            CurrentResources = 0f;

        InfoTextDisplayer? info = _ropePlayer?.InfoTextDisplayer;
        if (_mainPlayerController != null && info != null && CurrentResourcesAsInt != _shownResources)
            ShowResources(info);
    }

    // The text is rebuilt only when its number changes, so the frame does not allocate a string each time.
    private void ShowResources(InfoTextDisplayer info)
    {
        _shownResources = CurrentResourcesAsInt;
        info.UpdateInfoText(_shownResources.ToString(CultureInfo.InvariantCulture));
    }

    public void BowCreatorPlatform_OnBowPurchase(int bowLevel)
    {
        int limit = _ropePlayer?.SquadMaxAllowedBowCount ?? GameConfigs.Instance.SquadMaxBowCount;
        if (TotalRescuedBowCount >= limit)
            RaiseDeactivateRequest();
    }

    protected override void OnDeactivate()
    {
        for (int i = 0; i < bowCreatorPlatforms.Length; i++)
        {
            bowCreatorPlatforms[i].IsPlaying = false;
            bowCreatorPlatforms[i].UpdateSnapperRope(null, null);
            bowCreatorPlatforms[i].HidePlatform();
        }

        if (_isInstantLeaved)
            return;

        // Lane by lane: the first bow of every lane, then the second of every lane, and so on.
        int most = 0;
        for (int i = 0; i < bowCreatorPlatforms.Length; i++)
            most = Math.Max(most, bowCreatorPlatforms[i].RescuedPlayerBows.Count);
        IRopeMiniGamePlayer? ropePlayer = _ropePlayer;
        for (int k = 0; k < most; k++)
        {
            for (int i = 0; i < bowCreatorPlatforms.Length; i++)
            {
                List<PlayerBow> bows = bowCreatorPlatforms[i].RescuedPlayerBows;
                if (k < bows.Count)
                    ropePlayer?.AddToSquad(bows[k]);
            }
        }

        for (int i = 0; i < bowCreatorPlatforms.Length; i++)
            bowCreatorPlatforms[i].RescuedPlayerBows.Clear();
        ropePlayer?.InfoTextDisplayer?.Hide(false);
        _mainPlayerController = null;
        _ropePlayer = null;
    }

    public override void SetBowStartingLevel(int level)
    {
        for (int i = 0; i < bowCreatorPlatforms.Length; i++)
            bowCreatorPlatforms[i].SetLevel(level + i);
    }

    public void UpdatePlatformRope(BowCreatorPlatform platform, Vector3 playerWorldPosition) => platform.UpdateRope(playerWorldPosition);

    public void UpdatePlatformSnapperRope(BowCreatorPlatform platform, Transform? firstPointTarget, Transform? secondPointTarget) =>
        platform.UpdateSnapperRope(firstPointTarget, secondPointTarget);

    public void UpdatePlatformSnapperRopeUV(BowCreatorPlatform platform) => platform.UpdateSnapperRopeUV();

    private float AlongRoad(Vector3 worldPosition) => Vector3.Dot(worldPosition - _roadEntry, _roadForward);

    private void ReadRoadFrame()
    {
        if (road == null)
        {
            _roadEntry = Transform.Position;
            _roadForward = Transform.Forward;
            _roadRight = Vec.RightOf(_roadForward);
            _roadWidth = 0f;
            _safePointAlong = 0f;
            return;
        }

        RoadBase.RoadPoint entry = road.GetEntryPoint();
        _roadEntry = entry.Position;
        _roadForward = entry.Forward.LengthSquared() > 1e-8f ? Vector3.Normalize(entry.Forward) : Vec.Forward;
        _roadRight = Vec.RightOf(_roadForward);
        _roadWidth = entry.RoadWidth;
        float length = road.GetTotalDistance(0f);
        RoadBase.RoadPoint safe = road.GetPoint(length - _platformSafeDistance, 0f);
        _safePointAlong = AlongRoad(safe.Position);
    }
}
