using Bowline.Game.Levels;

namespace Bowline.Game.GatesAndPerks;

/// <summary>The perks a banner's "perk" may name, by the class names content has always used.</summary>
public static class PerkTypes
{
    public static void Register(LevelObjectRegistry registry)
    {
        Add<TripleShotPerk>(registry, static () => new TripleShotPerk());
        Add<MultiShotPerk>(registry, static () => new MultiShotPerk());
        Add<PierceArrowPerk>(registry, static () => new PierceArrowPerk());
        Add<FireArrowPerk>(registry, static () => new FireArrowPerk());
        Add<ExplosiveArrowPerk>(registry, static () => new ExplosiveArrowPerk());
        Add<SpeedArrowPerk>(registry, static () => new SpeedArrowPerk());
    }

    private static void Add<T>(LevelObjectRegistry registry, Func<PerkBase> create) where T : PerkBase
    {
        registry.RegisterBehaviour(typeof(T).Name, create);
        // Older level files may spell the class out in full.
        registry.RegisterBehaviourAlias<PerkBase>(typeof(T).FullName!, typeof(T).Name);
    }
}
