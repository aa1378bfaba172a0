using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Physics;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Player;

/// <summary>
/// The squad of extra bows behind the player: takes bows up to a maximum, passes the player's
/// active state on to them and glides each towards its formation slot.
/// </summary>
public class PlayerBowSquadManager : Behaviour
{
    private readonly List<PlayerBow> _bowSquad = new();
    private bool _hasSquadList;

    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; }

    public int SquadMaxAllowedBowCount { get; private set; }

    public bool IsSquadFull => _hasSquadList && _bowSquad.Count >= SquadMaxAllowedBowCount;

    public SquadPositionerBase? SquadPositioner { get; private set; }

    public IReadOnlyList<PlayerBow> BowSquad => _bowSquad;

    public int SquadCount => _bowSquad.Count;

    public event Action? OnSquadCountChanged;

    public void Initialize()
    {
        GameConfigs c = GameConfigs.Instance;
        SquadPositioner = new CurveSquadPositioner(c.SquadMaxWidth, c.SquadMaxLength, c.SquadShapeCurve, c.SquadCellWidth, c.SquadCellLength, World.Random.Gameplay);
        SquadMaxAllowedBowCount = c.SquadMaxBowCount;
        _bowSquad.Clear();
        _hasSquadList = true;
        IsInitialized = true;
    }

    public void AddToSquad(PlayerBow? playerBow)
    {
        if (playerBow == null || IsSquadFull || _bowSquad.Contains(playerBow))
            return;
        playerBow.Transform.SetParent(Transform, true);
        playerBow.SetActiveState(IsActive);
        _bowSquad.Add(playerBow);
        RunStatistics stats = RunStatistics.Of(World);
        if (_bowSquad.Count > stats.SquadSizeMax)
            stats.SquadSizeMax = _bowSquad.Count;
        OnSquadCountChanged?.Invoke();
    }

    public void SetActiveState(bool isActive)
    {
        if (IsActive == isActive)
            return;
        IsActive = isActive;
        for (int i = 0; i < _bowSquad.Count; i++)
            _bowSquad[i].SetActiveState(isActive);
    }

    /// <summary>The box enclosing every bow at its slot (not where it is while gliding); null for an empty squad.</summary>
    public Bounds? CalculateLocalSquadBounds()
    {
        SquadPositionerBase? positioner = SquadPositioner;
        if (_bowSquad.Count == 0 || positioner == null)
            return null;
        int slots = positioner.MaxPositionCount;
        Bounds? box = null;
        for (int i = 0; i < _bowSquad.Count && i < slots; i++)
        {
            Bounds cube = Bounds.FromCenterSize(positioner.CalculateLocalPosition(i), new Vector3(_bowSquad[i].Width));
            box = box is Bounds b ? b.Encapsulate(cube) : cube;
        }

        return box;
    }

    protected override void Update()
    {
        SquadPositionerBase? positioner = SquadPositioner;
        if (!IsInitialized || positioner == null)
            return;
        float t = MathF.Min(World.Time.DeltaTime, 1f);
        int slots = positioner.MaxPositionCount;

        // A squad larger than the formation has no slot for its extra bows; they stay put.
        for (int i = 0; i < _bowSquad.Count && i < slots; i++)
        {
            Transform bow = _bowSquad[i].Transform;
            Vector3 current = bow.LocalPosition;
            bow.LocalPosition = current + (positioner.CalculateLocalPosition(i) - current) * t;
        }
    }

    protected override void OnDestroy()
    {
        OnSquadCountChanged = null;
        base.OnDestroy();
    }
}
