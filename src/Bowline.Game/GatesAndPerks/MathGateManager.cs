/*
 * Keeps the list of gates that sit directly under its transform and finds the one nearest a point.
 * OnInitialize and OnValidate both rebuild the list from the hierarchy; the first then initializes
 * each gate, the second only repositions and validates them. Queries read the list as last
 * gathered.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Game.Runner;

namespace Bowline.Game.GatesAndPerks;

/// <summary>The level manager of the math gates: its direct children, initialized when the level starts.</summary>
public class MathGateManager : RunnerLevelManagerBase
{
    public readonly List<MathGate> MathGates = new();

    /// <summary>
    /// Ranks by squared distance, which gives the same order as distance without a square root. A
    /// tie keeps the earlier gate. With no gate left undestroyed the result is false and null.
    /// </summary>
    public bool TryGetClosestMathGateForPosition(Vector3 position, out MathGate? closestGateGroup)
    {
        closestGateGroup = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < MathGates.Count; i++)
        {
            MathGate gate = MathGates[i];
            if (gate == null || gate.IsDestroyed)
                continue;
            float d = Vector3.DistanceSquared(gate.Transform.Position, position);
            if (d < best)
            {
                best = d;
                closestGateGroup = gate;
            }
        }

        return closestGateGroup != null;
    }

    /// <summary>
    /// Starts from an empty list, so repeated calls don't pile up gates and destroyed children drop
    /// out. A gate nested deeper than a direct child isn't found.
    /// </summary>
    public void GetMathGatesFromTransform()
    {
        MathGates.Clear();
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            MathGate? gate = t.GetChild(i).GameObject.GetComponent<MathGate>();
            if (gate != null && !MathGates.Contains(gate))
                MathGates.Add(gate);
        }
    }

    public void PositionMathGates()
    {
        for (int i = 0; i < MathGates.Count; i++)
        {
            MathGate gate = MathGates[i];
            gate.RunnerLevelObjectTransform?.UpdateTransform();
            gate.OnValidate();
        }
    }

    /// <summary>Gathers the gates and lays them out again (when the level refreshes).</summary>
    public void OnValidate()
    {
        GetMathGatesFromTransform();
        PositionMathGates();
    }

    protected override void OnInitialize()
    {
        GetMathGatesFromTransform();
        for (int i = 0; i < MathGates.Count; i++)
            MathGates[i].Initialize();
    }

    protected override void OnActiveStateChanged(bool isActive)
    {
    }

    protected override void OnLevelRefresh(RunnerLevel runnerLevel) => OnValidate();
}
