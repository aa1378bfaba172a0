namespace Bowline.Engine;

/// <summary>The per-frame callbacks a behaviour type overrides; the world calls only those.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    TriggerStay = 4,
    CollisionStay = 8,
}
