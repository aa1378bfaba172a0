/*
 * Gives level tests a breakable that keeps the health and reward it was initialized with and adds
 * up the damage it takes. Register puts it into a level registry under a name, and each object the
 * template builds gets its own instance.
 */
using Bowline.Engine;
using Bowline.Game.Levels;
using Bowline.Game.Runner;

namespace Bowline.Game.Tests.Runner;

/// <summary>Records what the pre-ending road gives each breakable.</summary>
public sealed class FakeBreakable : Behaviour, IPreEndingBreakable
{
    public int Health { get; private set; }

    public float MoneyReward { get; private set; }

    public int DamageTaken { get; private set; }

    public static void Register(LevelObjectRegistry registry, string name = "block", float objectWidth = 1f) =>
        registry.RegisterBreakable(name, ObjectTemplate.FromFactory(name, w =>
        {
            var go = new GameObject(name, w);
            go.AddComponent<FakeBreakable>();
            return go;
        }), objectWidth);

    public void Initialize(int health, float moneyReward)
    {
        Health = health;
        MoneyReward = moneyReward;
    }

    /// <summary>
    /// Damage is only summed; Health stays as given, so both can be checked separately.
    /// </summary>
    public void TakeDamage(int damage) => DamageTaken += damage;
}
