/*
 * Sizes the road to the number of breakable rows and fills it with them during initialization. The
 * row count comes from the completed-level count through the game configs; the spline's last point
 * is then moved to give the needed length, and each row is laid out from the entry point. The
 * created objects and their breakable components are kept in two separate lists for other code to
 * read.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Splines;
using Bowline.Game.GameFlow;
using Bowline.Game.Utilities;

namespace Bowline.Game.Runner;

/// <summary>
/// The last spline road before the ending area. At start it stretches itself to fit as many
/// rows of breakable blocks as the player's progress calls for, and lays those rows out.
/// </summary>
public class PreEndingSplineRoad : GenericSplineRoad
{
    /// <summary>Builds one breakable; its root (or a child) carries an <see cref="IPreEndingBreakable"/>.</summary>
    public ObjectTemplate? preEndingRoadBreakableTemplate;

    /// <summary>The breakable template's width in world units (its road-object width).</summary>
    public float preEndingRoadBreakableObjectWidth = 1f;

    public int itemCountHorizontalAlignment;

    private readonly List<IPreEndingBreakable> _preEndingRoadBreakables = new();
    private readonly List<GameObject> _preEndingRoadBreakableObjects = new();

    public IReadOnlyList<IPreEndingBreakable> PreEndingRoadBreakables => _preEndingRoadBreakables;

    public IReadOnlyList<GameObject> PreEndingRoadBreakableObjects => _preEndingRoadBreakableObjects;

    public override void OnInitialize()
    {
        RefreshMesh();
        GeneratePreEndingRoadPath();
    }

    private void GeneratePreEndingRoadPath()
    {
        GameConfigs configs = GameConfigs.Instance;
        int completed = GameServices.Of(World).GetInt(PlayerPrefKeys.FullyCompletedLevelCount, 0);
        // Progress picks the row count, and the configured maximum caps it.
        int rows = Math.Min(GenericUtilities.GetContinousData(configs.PreEndingRoadDepth, completed, World.Logger), configs.PreEndingRoadDepthMax);
        // Row i stands at the initial space plus i jumps, and the extra jump leaves room behind
        // the last row. With space 10, jump 5 and 3 rows the road becomes 30 long and the rows
        // stand at 15, 20 and 25. The road is resized even when there are no rows.
        StretchenRoad(configs.PreEndingRoadInitialSpace + configs.PreEndingRoadZForwardDistanceJump * (rows + 1));
        RoadPoint e = GetEntryPoint();
        float width = e.RoadWidth;
        if (rows <= 0)
            return;
        for (int i = 1; i <= rows; i++)
        {
            // Rows count from 1 but the config lookups from 0, so the first row uses entry 0.
            int health = GenericUtilities.GetContinousData(configs.PreEndingRoadBreakableHealth, i - 1, World.Logger);
            float reward = GenericUtilities.GetContinousData(configs.PreEndingRoadBreakableMoneyReward, i - 1, World.Logger);
            float d = configs.PreEndingRoadInitialSpace + configs.PreEndingRoadZForwardDistanceJump * i;
            // Rows are projected straight ahead from the entry point, starting at the left edge,
            // so they follow the road only where it runs straight.
            Vector3 rowStart = e.Position - e.Right * (width / 2f) + e.Forward * d;
            CreateBreakables(rowStart, e.Right, width, health, reward);
        }
    }

    private void StretchenRoad(float desiredLength)
    {
        if (roadSpline == null)
            return;
        float delta = desiredLength - GetTotalDistance(0f);
        SplinePoint[] points = roadSpline.GetPoints(SplineSpace.World);
        if (points.Length == 0)
            return;
        int last = points.Length - 1;
        // Shortening walks back along the existing curve, so 50 down to 30 puts the last point 20
        // before the old end. Lengthening extends straight ahead from the exit point.
        if (delta <= 0f)
        {
            double p = roadSpline.Travel(1.0, -delta, TravelDirection.Backward);
            points[last].Position = roadSpline.EvaluatePosition(p);
        }
        else
        {
            RoadPoint x = GetExitPoint();
            points[last].Position = x.Position + x.Forward * delta;
        }

        roadSpline.SetPoints(points, SplineSpace.World);

        // The cached length belongs to the old shape; the exit point must carry the new one.
        InvalidateLength();
        RefreshMesh();
        OnRoadRebuild();
        RaiseRoadRebuilt();
    }

    private void CreateBreakables(Vector3 startPosition, Vector3 right, float width, int health, float moneyReward)
    {
        int n = itemCountHorizontalAlignment;
        if (n <= 0)
            return;
        if (preEndingRoadBreakableTemplate == null)
        {
            World.Logger.Warning("Pre-ending breakable template is null!");
            return;
        }

        float a = preEndingRoadBreakableObjectWidth;
        // Blocks and n + 1 equal gaps fill the width. For width 10 and 3 blocks of width 2 the gap
        // is 1, the step is 2 and the centres fall at 2, 5 and 8 from the left edge. Blocks wider
        // in total than the road make the gap negative, so they overlap.
        float gap = (width - a * n) / (n + 1);
        float step = a / 2f + gap;
        float income = GameServices.Of(World).IncomeEffect;
        for (int k = 1; k <= n; k++)
        {
            Vector3 position = startPosition + right * (step * k) + right * (a * (k - 1) * 0.5f);
            GameObject go = World.Instantiate(preEndingRoadBreakableTemplate, Transform);
            go.Transform.SetPositionAndRotation(position, Quaternion.Identity);
            _preEndingRoadBreakableObjects.Add(go);
            IPreEndingBreakable? breakable = go.GetComponentInChildren<IPreEndingBreakable>(true);
            // An object without a breakable component stays in the object list only, so indices in
            // the two lists need not match.
            if (breakable == null)
                continue;
            breakable.Initialize(health, income * moneyReward);
            _preEndingRoadBreakables.Add(breakable);
        }
    }
}
