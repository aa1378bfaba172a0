using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Player;

/// <summary>
/// Staggered rows of cells behind the player, half a cell length apart, whose width along the
/// squad's depth follows a shape curve. Each slot but the even rows' centres is jittered a little,
/// once, so the squad looks hand-placed and a bow keeps its slot.
/// </summary>
public sealed class CurveSquadPositioner : SquadPositionerBase
{
    public const float JitterRange = 0.15f;

    private readonly List<Vector3> _positions = new();

    public CurveSquadPositioner(float width, float length, ConfigCurve? shapeCurve, float cellWidth, float cellLength, RandomSource random)
        : base(width, length)
    {
        ShapeCurve = shapeCurve;
        CellWidth = cellWidth;
        CellLength = cellLength;
        Build(random);
    }

    public float CellWidth { get; }

    public float CellLength { get; }

    public ConfigCurve? ShapeCurve { get; }

    public IReadOnlyList<Vector3> Positions => _positions;

    /// <summary>Rows the formation has: floor((L - cl/2) / (cl/2)).</summary>
    public int RowCount { get; private set; }

    public override int CalculateMaxPositionCount() => _positions.Count;

    public override Vector3 CalculateLocalPosition(int index) => _positions[index];

    /// <summary>Cells the curve allows in a row: floor(W × curve(clamp(1 − t)) / cw).</summary>
    public int CellCountForRow(int row)
    {
        float l = Length;
        float t = l > 1e-6f ? (0.5f * CellLength * row + 0.5f) / l : 0f;
        float factor = ShapeCurve != null ? ShapeCurve.Evaluate(Mathf.Clamp01(1f - t)) : 1f;
        if (!(CellWidth > 1e-6f))
            return 0;
        return Math.Max(0, (int)MathF.Floor(Width * factor / CellWidth));
    }

    private void Build(RandomSource random)
    {
        float halfCell = 0.5f * CellLength;
        if (!(halfCell > 1e-6f) || !(Length > 0f))
            return;
        RowCount = Math.Max(0, (int)MathF.Floor((Length - halfCell) / halfCell));
        for (int i = 0; i < RowCount; i++)
        {
            float z0 = -(halfCell * i + 0.5f);
            int n = CellCountForRow(i);
            bool odd = (n & 1) == 1;
            if (i % 2 == 0)
            {
                _positions.Add(new Vector3(0f, 0f, z0));
                int k = (n + (odd ? 1 : 0)) / 2;
                for (int j = 1; j < k; j++)
                    AddPair(j * CellWidth, z0, random);
            }
            else
            {
                int k = (n - (odd ? 1 : 0)) / 2;
                for (int j = 0; j < k; j++)
                    AddPair((j + 0.5f) * CellWidth, z0, random);
            }
        }
    }

    private void AddPair(float x, float z0, RandomSource random)
    {
        float cw = CellWidth;
        float cl = CellLength;
        float rx = Rand(random);
        float rz = Rand(random);
        _positions.Add(new Vector3(x + rx * cw, 0f, rz * cl + z0));
        rx = Rand(random);
        rz = Rand(random);
        _positions.Add(new Vector3(rx * cw - x, 0f, rz * cl + z0));
    }

    private static float Rand(RandomSource random) => random.Range(-JitterRange, JitterRange);
}
