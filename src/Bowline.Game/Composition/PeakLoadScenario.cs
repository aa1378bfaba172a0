using Bowline.Engine;
using Bowline.Engine.Services;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.GatesAndPerks;
using Bowline.Game.MiniGames;
using Bowline.Game.Player;

namespace Bowline.Game.Composition;

/// <summary>
/// The heaviest play the shipped game offers, made on purpose so frame times can be compared run
/// to run: the level with the most objects, a full squad from the first gameplay frame, and the
/// player's bow shooting triple and multi shot at full stars.
/// </summary>
public static class PeakLoadScenario
{
    /// <summary>The list index of the level that builds the most scene objects (the first of equals).</summary>
    public static int FindBusiestLevelIndex(GameplayContent content)
    {
        int best = 0, bestCount = -1;
        for (int i = 0; i < content.Levels.Length; i++)
        {
            ObjectTemplate? template = content.Levels[i].LevelTemplate;
            if (template == null)
                continue;
            using var scratch = new World(0, new Engine.Logging.Logger(null));
            scratch.Instantiate(template);
            int count = scratch.Objects.Count;
            if (count > bestCount)
            {
                best = i;
                bestCount = count;
            }
        }

        return best;
    }

    /// <summary>Makes the next level played the busiest one.</summary>
    public static void SelectBusiestLevel(GameplayContent content, ISettingsStore store) =>
        store.SetInt(PlayerPrefKeys.LinearLevelIndex, FindBusiestLevelIndex(content));

    /// <summary>Fills the player's squad and switches on both shot perks; call with the world current, once gameplay started.</summary>
    public static bool Apply(World world, GameplayController gameplay)
    {
        if (gameplay.MainPlayerController is not MainPlayerController player)
            return false;

        PlayerBowSquadManager? squad = player.playerBowSquadManager;
        if (squad != null && squad.IsInitialized)
        {
            ObjectTemplate bowTemplate = MiniGameHooks.Of(world).PlayerBowTemplate;
            while (!squad.IsSquadFull)
            {
                GameObject go = world.Instantiate(bowTemplate);
                go.Transform.Position = player.Transform.Position;
                PlayerBow? bow = go.GetComponent<PlayerBow>();
                if (bow == null)
                    break;
                bow.Initialize(0, false);
                squad.AddToSquad(bow);
            }
        }

        PerksController? perks = player.PerksController;
        if (perks == null)
            return false;
        perks.AddPerk(Full(new TripleShotPerk()));
        perks.AddPerk(Full(new MultiShotPerk()));
        return true;
    }

    private static PerkBase Full(PerkBase perk)
    {
        perk.Initialize();
        perk.IncreaseValue(perk.MaxValue);
        return perk;
    }
}
