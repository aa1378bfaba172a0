/*
 * Scatters scenery beside a road by instantiating randomly picked templates as children and then
 * placing them from road points. GenerateEnvironmentAssets creates the pieces first, and
 * PlaceEnvironmentAssets then positions them by index in the shared list, so both steps must agree
 * on the counts. DestroyEnvironmentAssets empties that list, which has to happen before generating
 * again because placement indexes from the start of the list.
 */
using System.Numerics;
using Bowline.Engine;

namespace Bowline.Game.Runner;

/// <summary>Dresses each level with scenery beside the road and clears it at unload.</summary>
public class EnvironmentManager : Behaviour
{
    public enum Placement
    {
        Left = 1,
        Right = 2,
        Both = 3,
    }

    public ObjectTemplate[] environmentAssetTemplates = Array.Empty<ObjectTemplate>();
    public Placement placement = Placement.Both;
    public float forwardInterval;
    public float sideDistance;
    public float heightMin;
    public float heightMax;

    /// <summary>0..1: spacing jitter as a fraction of half the interval.</summary>
    public float forwardIntervalRandomness;

    /// <summary>0..1: sideways jitter as a fraction of half the side distance.</summary>
    public float sideDistanceRandomness;

    private List<Transform> _environmentAssets = new();

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<Transform> EnvironmentAssets => _environmentAssets;

    public void Initialize()
    {
        _environmentAssets = new List<Transform>();
        IsInitialized = true;
    }

    /// <summary>Keeps the height range ordered (a swapped range from content or code is put right).</summary>
    public void ValidateValues()
    {
        if (heightMax < heightMin - float.Epsilon)
            (heightMin, heightMax) = (heightMax, heightMin);
    }

    public void GenerateEnvironmentAssets(RoadManager? roadManager)
    {
        if (roadManager == null)
            return;
        if (MathF.Abs(forwardInterval) < 1e-6f)
        {
            World.Logger.Warning("Forward Interval is zero which leads NaN issue");
            return;
        }

        if (environmentAssetTemplates.Length == 0)
            return;
        // The interval sets the pieces per side: a road 100 long with interval 30 gives 3, doubled
        // to 6 for Both. A road shorter than the interval gives 0, so nothing is created or
        // placed.
        int count = (int)MathF.Floor(roadManager.TotalRoadLength / forwardInterval);
        if (placement == Placement.Both)
            count *= 2;
        for (int i = 0; i < count; i++)
        {
            ObjectTemplate template = environmentAssetTemplates[World.Random.Scenery.Range(0, environmentAssetTemplates.Length)];
            GameObject piece = World.Instantiate(template, Transform);
            _environmentAssets.Add(piece.Transform);
        }

        if (placement is Placement.Left or Placement.Right)
        {
            PlaceEnvironmentAssets(roadManager, placement, count, 0);
        }
        else
        {
            // The left side owns the first half of the list and the right side the rest: with 6
            // pieces, indices 0 to 2 and 3 to 5.
            PlaceEnvironmentAssets(roadManager, Placement.Left, count / 2, 0);
            PlaceEnvironmentAssets(roadManager, Placement.Right, count - count / 2, count / 2);
        }
    }

    public void DestroyEnvironmentAssets()
    {
        for (int i = 0; i < _environmentAssets.Count; i++)
            Destroy(_environmentAssets[i].GameObject);
        _environmentAssets.Clear();
    }

    private void PlaceEnvironmentAssets(RoadManager roadManager, Placement side, int count, int startingListIndex)
    {
        if (count <= 0)
            return;
        float length = roadManager.TotalRoadLength;
        RandomSource random = World.Random.Scenery;
        for (int i = 0; i < count; i++)
        {
            // Pieces are spread over the whole length by count, so 3 pieces on a road 100 long sit
            // at 0, 33.3 and 66.7 before the jitter is added.
            float distance = length * i / count + forwardIntervalRandomness * random.Sign() * forwardInterval / 2f;
            RoadBase.RoadPoint p = roadManager.GetRoadPoint(distance, 0f);
            Vector3 outward = side == Placement.Right ? p.Right : -p.Right;
            float h = random.Range(heightMin, heightMax);
            // The side distance counts from the road's edge, not its centre: width 10 and
            // sideDistance 4 put a piece 9 from the centre line. The sideways jitter runs along
            // the road's right for both sides.
            Vector3 position = p.Position
                + outward * (p.RoadWidth / 2f + sideDistance)
                + p.Right * (sideDistanceRandomness * random.Sign() * sideDistance / 2f)
                + new Vector3(0f, h, 0f);
            _environmentAssets[startingListIndex + i].Position = position;
        }
    }
}
