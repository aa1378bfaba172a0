using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;
using Bowline.Engine.Tweening;
using Bowline.Game.Combat;
using Bowline.Game.Runner;

namespace Bowline.Game.GatesAndPerks;

/// <summary>
/// A frame across the road split into sides next to each other. The side under the player's
/// bow applies its operation to a stat and the whole gate is used up; arrows change the numbers
/// before that. A gate may slide from side to side.
/// </summary>
public class MathGate : Behaviour, IMathGateArrowReceiver
{
    /// <summary>The authored description of one side.</summary>
    public sealed class MathGateData
    {
        public string GateType = string.Empty;
        public MathGateSub.MathOperation Operation = MathGateSub.MathOperation.Add;
        public float OperationNumber = 1f;
        public bool IsHidden;
    }

    public const float TriggerHeight = 2f;

    public ObjectTemplate? mathGateSubTemplate;
    public float GateWidth = 4f;
    public bool IsMoving;
    public float moveSpeed = 2f;
    public MathGateData[] MathGateDatas = Array.Empty<MathGateData>();
    public MathGateSub[] MathGateSubs = Array.Empty<MathGateSub>();

    private RunnerLevelObjectTransform? _runnerLevelObjectTransform;
    private readonly List<MathGateSub> _subBuffer = new();

    public bool IsInitialized { get; private set; }

    public BoxCollider? BoxTrigger { get; private set; }

    /// <summary>The sideways move, while it runs.</summary>
    public Sequence? HorizontalMove { get; private set; }

    public float TotalWidth => GateWidth * MathGateDatas.Length;

    public RunnerLevelObjectTransform? RunnerLevelObjectTransform => _runnerLevelObjectTransform ??= GetComponent<RunnerLevelObjectTransform>();

    /// <summary>True while the player has not used the gate (its trigger is on).</summary>
    public bool IsUsable => BoxTrigger != null && BoxTrigger.Enabled;

    public void Initialize()
    {
        for (int i = 0; i < MathGateSubs.Length; i++)
            MathGateSubs[i]?.Initialize();

        BoxTrigger = GameObject.AddComponent<BoxCollider>();
        BoxTrigger.IsTrigger = true;
        BoxTrigger.Size = new Vector3(TotalWidth, TriggerHeight, 0.1f);
        BoxTrigger.Center = new Vector3(0f, TriggerHeight / 2f, 0f);

        if (IsMoving)
            StartHorizontalMove();
        IsInitialized = true;
    }

    /// <summary>The side under a world position; outside the gate, the outer side on that side.</summary>
    public MathGateSub? GetMathGateSubForPosition(Vector3 position)
    {
        int count = MathGateSubs.Length;
        if (count == 0)
            return null;
        if (count == 1)
            return MathGateSubs[0];
        float totalWidth = TotalWidth;
        if (!(totalWidth > 0f))
            return MathGateSubs[0];
        float x = Transform.InverseTransformPoint(position).X;
        float t = Mathf.Clamp01((x + totalWidth / 2f) / totalWidth);
        int index = Math.Clamp((int)MathF.Floor(t * count), 0, count - 1);
        return MathGateSubs[index];
    }

    /// <summary>The side under <paramref name="position"/> applies its operation, hidden or not; <paramref name="consumeGate"/> uses the gate up.</summary>
    public float ApplyOperationForPosition(Vector3 position, float inputValue, bool consumeGate)
    {
        MathGateSub? sub = GetMathGateSubForPosition(position);
        if (sub == null)
            return inputValue;
        return Apply(sub, inputValue, consumeGate);
    }

    /// <summary>As <see cref="ApplyOperationForPosition"/> for a given side; a hidden side or one of another gate leaves the value alone.</summary>
    public float ApplyOperationForMathGateSub(MathGateSub mathGateSub, float inputValue, bool consumeGate)
    {
        if (mathGateSub == null || mathGateSub.IsHidden || Array.IndexOf(MathGateSubs, mathGateSub) < 0)
            return inputValue;
        return Apply(mathGateSub, inputValue, consumeGate);
    }

    /// <summary>An arrow of value <paramref name="value"/> hit the gate at <paramref name="worldPosition"/>.</summary>
    public void IncreaseGateValue(Vector3 worldPosition, float value)
    {
        MathGateSub? sub = GetMathGateSubForPosition(worldPosition);
        if (sub == null)
            return;
        sub.IncreaseGateValue(MathF.Abs(value));
        sub.DoLightFeedback();
    }

    /// <summary>The layout from the data: one side per data entry, each placed, sized and labelled.</summary>
    public void OnValidate()
    {
        if (MathGateDatas.Length == 0 || mathGateSubTemplate == null)
            return;
        Transform t = Transform;
        while (t.ChildCount > MathGateDatas.Length)
            Component.DestroyImmediate(t.GetChild(0).GameObject);
        while (t.ChildCount < MathGateDatas.Length)
            RunnerLevelUtilities.CreateFromTemplate(mathGateSubTemplate, t);

        _subBuffer.Clear();
        for (int i = 0; i < t.ChildCount; i++)
        {
            MathGateSub? sub = t.GetChild(i).GameObject.GetComponent<MathGateSub>();
            if (sub != null)
                _subBuffer.Add(sub);
        }

        MathGateSubs = _subBuffer.ToArray();
        _subBuffer.Clear();
        int n = MathGateDatas.Length;
        float totalWidth = TotalWidth;
        for (int i = 0; i < MathGateSubs.Length && i < n; i++)
        {
            MathGateSub sub = MathGateSubs[i];
            MathGateData data = MathGateDatas[i];
            sub.GateType = data.GateType;
            sub.Operation = data.Operation;
            sub.OperationNumber = data.OperationNumber;
            sub.IsHidden = data.IsHidden;
            sub.gateWidth = GateWidth;
            sub.Transform.LocalPosition = new Vector3(SideCentre(i, n) * totalWidth, 0f, 0f);
            sub.ForceValidate();
        }

        if (RunnerLevelObjectTransform != null)
            RunnerLevelObjectTransform.objectWidth = totalWidth;
    }

    /// <summary>Local X of side <paramref name="index"/> of <paramref name="count"/>, as a fraction of the total width.</summary>
    public static float SideCentre(int index, int count) => (2f * index + 1f) / (2f * count) - 0.5f;

    private float Apply(MathGateSub sub, float inputValue, bool consumeGate)
    {
        float result = sub.ApplyOperation(inputValue);
        if (consumeGate)
        {
            sub.DoFeedback();
            if (BoxTrigger != null)
                BoxTrigger.Enabled = false;
        }

        return result;
    }

    private void StartHorizontalMove()
    {
        RunnerLevelObjectTransform? placement = RunnerLevelObjectTransform;
        RoadManager? roads = placement?.ParentRunnerLevel?.roadManager;
        if (placement == null || roads == null)
        {
            World.Logger.Warning("Runner Level reference is null!");
            return;
        }

        float distance = placement.roadDistance;
        float offset = placement.roadOffset;
        float roadWidth = roads.GetRoadPoint(distance, offset).RoadWidth;
        if (!(roadWidth > 0f) || !(moveSpeed > 0f))
            return;
        float h = TotalWidth / roadWidth;
        Vector3 a = roads.GetRoadPoint(distance, 1f - h).Position;
        Vector3 b = roads.GetRoadPoint(distance, h - 1f).Position;
        bool aIsNear = MathF.Abs(1f - h - offset) < MathF.Abs(h - 1f - offset);
        Vector3 near = aIsNear ? a : b;
        Vector3 far = aIsNear ? b : a;
        Vector3 start = Transform.Position;
        float nearTime = Vector3.Distance(start, near) / moveSpeed;
        float farTime = Vector3.Distance(start, far) / moveSpeed;

        Transform t = Transform;
        Sequence move = World.Tweens.Sequence();
        move.Append(t.TweenPosition(near, nearTime).SetEase(Ease.Linear));
        move.Append(t.TweenPosition(start, nearTime).SetEase(Ease.Linear));
        move.Append(t.TweenPosition(far, farTime).SetEase(Ease.Linear));
        move.Append(t.TweenPosition(start, farTime).SetEase(Ease.Linear));
        move.SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear).SetLink(GameObject);
        move.Play();
        HorizontalMove = move;
    }
}
