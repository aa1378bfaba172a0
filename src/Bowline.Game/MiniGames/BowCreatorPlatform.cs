/*
 * Sells bows for resource on one lane, one bow at a time. Initialize stores the tier and readies
 * the rope, then SetLevel fixes the price and puts the first bow on an elevator. Each AddResource
 * call raises that elevator by the share paid; at the full price the bow jumps to its slot, and a
 * new elevator with the next bow takes over. The number of bows in RescuedPlayerBows picks the
 * next slot, so the list and the landing order must stay in step. Until SetLevel has run the price
 * is 0 and payments are refused; HidePlatform ends them too.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Engine.Tweening;
using Bowline.Game.GameFlow;
using Bowline.Game.Player;
using Bowline.Game.Utilities;

namespace Bowline.Game.MiniGames;

/// <summary>
/// One lane of the rope mini-game: it takes resource toward the price of a bow, lifts the bow
/// on its elevator as the resource comes in, and when paid releases it to the next free slot.
/// </summary>
public class BowCreatorPlatform : Behaviour
{
    public BowCreatorPlatformRope? bowCreatorPlatformRope;
    public TextMesh3D? priceText;

    /// <summary>Template of the created bows; its root carries a <see cref="PlayerBow"/>.</summary>
    public ObjectTemplate? playerBowTemplate;
    public Transform? bowPoint;
    public float jumpPower = 3.5f;
    public float jumpDuration = 0.5f;
    public ObjectTemplate? elevatorTemplate;
    public Transform? badgePoint;
    public ObjectTemplate[] levelBadgeTemplates = Array.Empty<ObjectTemplate>();
    public float createMargin = 3f;
    public float createInterval = 2f;

    /// <summary>
    /// CreatePlayerBow runs for each new elevator, so this keeps a missing template from logging
    /// again on every purchase.
    /// </summary>
    private bool _warnedNoBow;

    public bool IsInitialized { get; private set; }

    public bool IsHidden { get; private set; }

    /// <summary>
    /// Here it only decides whether UpdateRope turns the roller; AddResource takes payment
    /// regardless of it.
    /// </summary>
    public bool IsPlaying { get; set; }

    public int LevelToCreate { get; private set; }

    public LevelBadge? LevelBadge { get; private set; }

    public BowCreatorPlatformElevator? ActiveElevator { get; private set; }

    public float ResourcePrice { get; private set; }

    /// <summary>
    /// Counts toward the current bow only: back to 0 after each purchase and each SetLevel.
    /// </summary>
    public float TransferredResource { get; private set; }

    public int TierIndex { get; private set; }

    public List<PlayerBow> RescuedPlayerBows { get; private set; } = new();

    /// <summary>
    /// Rounded, so it can show 0 while a fraction is still owed: price 10 with 9.7 paid leaves 0.3,
    /// which gives 0.
    /// </summary>
    public int RemainingPriceAsInt => Mathf.RoundToInt(ResourcePrice - TransferredResource);

    /// <summary>
    /// Raised with LevelToCreate once the next elevator is requested and the payment reset, even if
    /// no bow came out because a template was missing.
    /// </summary>
    public event Action<int>? OnBowPurchase;

    /// <summary>
    /// The tier must be stored before SetLevel, which looks the price up by TierIndex.
    /// </summary>
    public void Initialize(int levelToCreate, int tier)
    {
        RescuedPlayerBows = new List<PlayerBow>();
        TierIndex = tier;
        bowCreatorPlatformRope?.Initialize();
        SetLevel(levelToCreate);
        IsInitialized = true;
    }

    public void SetLevel(int level)
    {
        int badgeCount = levelBadgeTemplates.Length;
        // The badge templates cap the bow level too: with 3 of them a level of 5 becomes 2, and
        // with none it is 0.
        LevelToCreate = Math.Clamp(level, 0, Math.Max(badgeCount - 1, 0));

        // The price belongs to the lane, not to the level of its bows.
        ResourcePrice = GenericUtilities.GetContinousData(GameConfigs.Instance.BowPricePerLevel, TierIndex, World.Logger);
        TransferredResource = 0f;
        if (priceText != null)
            priceText.Text = GenericUtilities.KiloFormatNumber(Mathf.RoundToInt(ResourcePrice));
        SetLevelBadge(LevelToCreate);

        // The bow on the old elevator was made for the former level, so both are replaced.
        if (ActiveElevator != null)
        {
            ActiveElevator.Kill(true);
            ActiveElevator = null;
        }

        CreateElevatorAndSet();
    }

    /// <summary>Pays toward the current bow; returns the amount taken (the part beyond the price is not kept).</summary>
    public float AddResource(float value)
    {
        // A lane without a price would hand out a bow on every call.
        if (IsHidden || ResourcePrice <= 0f)
            return 0f;
        // Takes no more than is still owed: at price 10 with 8 paid, a value of 5 adds 2 and
        // returns 2.
        float accepted = MathF.Min(value, ResourcePrice - TransferredResource);
        TransferredResource += accepted;
        float p = Mathf.Clamp01(TransferredResource / ResourcePrice);
        ActiveElevator?.Elevate(p);
        if (IsApproximatelyOne(p))
        {
            // The bow was created under the elevator's transform, so it is taken off before the
            // elevator is killed.
            PlayerBow? bow = ActiveElevator?.ReleaseTransportingPlayerBow();
            if (bow != null)
                PositionRescuedPlayerBow(bow);
            ActiveElevator?.Kill(false);
            ActiveElevator = null;
            CreateElevatorAndSet();
            TransferredResource = 0f;
            if (bow != null)
            {
                // Added only after PositionRescuedPlayerBow, which reads the count as the slot
                // index; adding it earlier would leave slot 0 empty.
                RescuedPlayerBows.Add(bow);
                RunStatistics.Of(World).BowsCreated++;
            }

            OnBowPurchase?.Invoke(LevelToCreate);
        }

        return accepted;
    }

    public void UpdateRope(Vector3 worldPosition)
    {
        if (bowCreatorPlatformRope == null)
            return;
        bowCreatorPlatformRope.UpdateRopeLenghtAndDirection(worldPosition);
        if (IsPlaying)
            bowCreatorPlatformRope.UpdateRollerOrientation();
    }

    public void UpdateSnapperRope(Transform? firstPointTarget, Transform? secondPointTarget) =>
        bowCreatorPlatformRope?.UpdateSnapper(firstPointTarget, secondPointTarget);

    public void UpdateSnapperRopeUV() => bowCreatorPlatformRope?.UpdateSnapperUVs();

    public void HidePlatform()
    {
        // AddResource returns 0 from here on.
        IsHidden = true;

        // Bow jumps still running land at once before the platform shrinks away.
        World.Tweens.Kill(GameObject, true);
        World.Tweens.Kill(Transform, true);
        Transform.TweenScale(0.01f, 0.4f).SetEase(Ease.InBack);
    }

    public void SetIsPlayingState(bool isPlaying) => IsPlaying = isPlaying;

    public Vector3 CalculateCreatedBowWorldPosition(int index) => Transform.TransformPoint(CalculateCreatedBowLocalPosition(index));

    /// <summary>
    /// Slots lie along the lane's local Z, each at the middle of its interval: with margin 3 and
    /// interval 2, index 0 is at 4 and index 1 at 6.
    /// </summary>
    public Vector3 CalculateCreatedBowLocalPosition(int index) => new(0f, 0f, createMargin + (index + 0.5f) * createInterval);

    internal void SetLevelBadge(int level)
    {
        if (LevelBadge != null)
        {
            DestroyImmediate(LevelBadge.GameObject);
            LevelBadge = null;
        }

        // A level without a template leaves the lane with no badge, since the old one is already
        // gone.
        if (level < 0 || level >= levelBadgeTemplates.Length || levelBadgeTemplates[level] == null)
            return;
        GameObject badge = World.Instantiate(levelBadgeTemplates[level], Transform);
        // The rotation is set in world space, so the badge does not turn with the lane.
        badge.Transform.SetPositionAndRotation(badgePoint != null ? badgePoint.Position : Transform.Position, Quaternion.Identity);
        LevelBadge = badge.GetComponent<LevelBadge>();
        LevelBadge?.SetLevel(level);
    }

    /// <summary>
    /// On either early return ActiveElevator keeps its value, null for both callers; payments still
    /// count then, but no bow is delivered.
    /// </summary>
    internal void CreateElevatorAndSet()
    {
        if (elevatorTemplate == null)
        {
            World.Logger.Warning("BowCreatorPlatform : elevator template is null!");
            return;
        }

        GameObject elevatorObject = World.Instantiate(elevatorTemplate, Transform);
        BowCreatorPlatformElevator? elevator = elevatorObject.GetComponent<BowCreatorPlatformElevator>();
        if (elevator == null)
        {
            World.Logger.Warning("BowCreatorPlatform : elevator template has no elevator!");
            DestroyImmediate(elevatorObject);
            return;
        }

        PlayerBow? bow = CreatePlayerBow(elevator.Transform, LevelToCreate);
        if (bow != null)
            bow.Transform.SetLocalPositionAndRotation(elevator.playerBowCreationSpot, Quaternion.Identity);
        // The elevator is set up even when no bow could be made.
        elevator.Initialize(bow, bowPoint != null ? bowPoint.Position : Transform.Position);
        ActiveElevator = elevator;
    }

    internal PlayerBow? CreatePlayerBow(Transform parent, int level)
    {
        if (playerBowTemplate == null)
        {
            if (!_warnedNoBow)
                World.Logger.Warning("BowCreatorPlatform : player bow template is null!");
            _warnedNoBow = true;
            return null;
        }

        GameObject bowObject = World.Instantiate(playerBowTemplate, parent);
        PlayerBow? bow = bowObject.GetComponent<PlayerBow>();
        if (bow == null)
        {
            World.Logger.Warning("BowCreatorPlatform : player bow template has no bow!");
            DestroyImmediate(bowObject);
            return null;
        }

        bow.Initialize(level, false);
        return bow;
    }

    internal void PositionRescuedPlayerBow(PlayerBow playerBow)
    {
        Vector3 target = CalculateCreatedBowWorldPosition(RescuedPlayerBows.Count);
        Transform t = playerBow.Transform;
        t.Position = bowPoint != null ? bowPoint.Position : Transform.Position;
        // Targeting the lane's object lets HidePlatform find and finish the jump. The landing
        // point is fixed in world space when the jump starts.
        t.TweenJump(target, jumpPower, 1, jumpDuration).SetTarget(GameObject);
    }

    /// <summary>
    /// Float division may stop just short of 1. For a share between 0 and 1 the tolerance is 1e-6,
    /// so at price 10 a remainder below about 0.00001 counts as paid.
    /// </summary>
    private static bool IsApproximatelyOne(float p)
    {
        float diff = MathF.Abs(p - 1f);
        return diff < 1e-6f * MathF.Max(MathF.Abs(p), 1f) || diff < float.Epsilon * 8f;
    }

    protected override void OnDestroy()
    {
        OnBowPurchase = null;
        base.OnDestroy();
    }
}
