using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;

namespace Bowline.Game.Ending;

/// <summary>
/// A money pile. It waits hidden and inactive inside its block (or enemy) until released, then
/// pays its reward into the main wallet once, when the player's bow runs into its trigger.
/// </summary>
public class PreEndingRoadCollectable : Behaviour
{
    public const string BreakableRewardSourceID = "breakable_reward";
    public const string EnemyRewardSourceID = "enemy_reward";

    /// <summary>The burst spawned when the pile is collected.</summary>
    public ObjectTemplate? moneyBlastParticleTemplate;

    /// <summary>Where the floating reward text starts, in the pile's local space.</summary>
    public Vector3 fadingNotificationSpawnPoint = new(0f, 1.5f, 0f);

    private float _moneyReward;
    private string _eventSourceID = BreakableRewardSourceID;

    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; }

    public bool IsRewardGiven { get; private set; }

    public float MoneyReward => _moneyReward;

    public string EventSourceID => _eventSourceID;

    public void Initialize(float moneyReward, string eventSourceID)
    {
        if (!IsInitialized)
            LevelScore.Of(World).MoneyPiles++;
        _moneyReward = moneyReward;
        _eventSourceID = eventSourceID;
        IsInitialized = true;
    }

    public void SetActiveState(bool activeState) => IsActive = activeState;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsActive || IsRewardGiven)
            return;
        if (other.GameObject.Layer != TagsAndLayers.MainPlayerLayerIndex)
            return;
        PlayerWallet? wallet = PlayerWallet.Main;
        if (wallet == null)
        {
            World.Logger.Warning("Main wallet is null!");
            return;
        }

        // Whole coins, as the counter shows them; the world text draws the tag as the coin.
        string rewardText = wallet.CreateRewardTextWithIcon(_moneyReward, IconPlacement.After);
        Vector3 position = Transform.Position;
        wallet.AddCurrencyWithSimpleAnim(_moneyReward, _eventSourceID, position);
        RunStatistics.Of(World).MoneyEarned += (long)MathF.Round(_moneyReward, MidpointRounding.ToEven);
        LevelScore.Of(World).MoneyPilesCollected++;
        Vector3 notificationPosition = Transform.TransformPoint(fadingNotificationSpawnPoint);
        FadingNotificationCreator.ShowNotification(rewardText, notificationPosition, Vec.Up, CreationSpace.World, true);
        AudioManager.PlaySound(SoundID.HitMoneyStack);
        IsRewardGiven = true;
        SpawnMoneyBlast(position);
        Destroy(GameObject);
    }

    private void SpawnMoneyBlast(Vector3 position)
    {
        if (moneyBlastParticleTemplate == null)
            return;
        GameObject blast = World.Instantiate(moneyBlastParticleTemplate);
        blast.Transform.SetPositionAndRotation(position + Vec.Up, Quaternion.Identity);
        ParticleSystem? particles = blast.GetComponentInChildren<ParticleSystem>(true);
        if (particles == null)
        {
            Destroy(blast);
            return;
        }

        particles.DestroyWhenFinished = true;
        particles.Play();
    }
}
