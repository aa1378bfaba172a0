/*
 * Turns the upgrades JSON into item objects, gathering problems across the whole text where it can
 * instead of stopping at the first. LoadFile reads the text and calls Parse, which walks the items
 * array and hands each entry to ReadItem and its helpers. They all report to one ContentReader,
 * whose problem list Parse gives back. A helper that meets a bad value returns a fallback so that
 * the rest of the entry is still checked. One recorded problem is enough for Parse to empty its
 * result, and for LoadFile to throw.
 */
using System.Text.Json;
using Bowline.Engine.Mathematics;
using Bowline.Game.Content;

namespace Bowline.Game.Economy;

/// <summary>
/// Reads upgrades.json: the upgrade items, each naming its class ("type") from the five the game
/// knows, with its look, its panel and its price and effect tables. Every problem is reported
/// as file, JSON path and reason; a file with problems yields no items.
/// </summary>
public static class UpgradeItemsLoader
{
    public const string FileName = "upgrades.json";
    /// <summary>
    /// Two entries are the fewest that define a last step, which later levels continue: a table of
    /// 10, 15 goes on with 20.
    /// </summary>
    public const int MinimumTableLength = 2;

    /// <summary>
    /// The field names CheckKnownFields accepts for an entry. A field newly read in ReadItem must
    /// be added here too.
    /// </summary>
    private static readonly string[] ItemFields =
    {
        "type", "enabled", "display", "displayName", "priority", "primaryColor", "secondaryColor", "icon", "prices", "effects",
    };

    /// <summary>The item classes a file may name. A fixed table: content never picks an arbitrary type.</summary>
    public static IReadOnlyList<string> KnownTypes { get; } = new[]
    {
        nameof(AttackUpgradeItem), nameof(FireRateUpgradeItem), nameof(FireRangeUpgradeItem), nameof(IncomeUpgradeItem), nameof(EvolveUpgradeItem),
    };

    /// <summary>The items of a file; throws <see cref="ContentException"/> listing every problem.</summary>
    public static List<UpgradeItemBase> LoadFile(string path)
    {
        string text = ContentFile.ReadText(path, FileName);
        List<UpgradeItemBase> items = Parse(FileName, text, out IReadOnlyList<ContentProblem> problems);
        // Thrown before the list is returned, so a caller of LoadFile does not mistake a broken
        // file for one without upgrades.
        if (problems.Count > 0)
            throw new ContentException(problems);
        return items;
    }

    /// <summary>Parses the text; on any problem the list is empty and <paramref name="problems"/> says why.</summary>
    public static List<UpgradeItemBase> Parse(string file, string json, out IReadOnlyList<ContentProblem> problems)
    {
        var reader = new ContentReader(file);
        // Set before anything is read, so the early returns below carry it too. Problems recorded
        // later must show through this same list, so the reader has to hand out its live list, not
        // a copy.
        problems = reader.Problems;
        var items = new List<UpgradeItemBase>();
        using JsonDocument? doc = ContentReader.Parse(file, json, reader);
        if (doc == null || !reader.ExpectObject(doc.RootElement, "$"))
            return items;
        JsonElement root = doc.RootElement;
        reader.CheckKnownFields(root, "$", "items");
        JsonElement? list = reader.GetArray(root, "items", "$", true);
        if (list == null)
            return items;
        // Recorded without returning: the loop below simply runs zero times and the final check
        // sees the problem.
        if (list.Value.GetArrayLength() == 0)
            reader.Problem("$.items", "at least one upgrade item is needed");

        var seen = new HashSet<string>(StringComparer.Ordinal);
        int index = 0;
        foreach (JsonElement entry in list.Value.EnumerateArray())
        {
            // The index advances for rejected entries as well, so a reported path matches the
            // position in the file: the third entry has index 2.
            string path = ContentReader.Index("$.items", index++);
            UpgradeItemBase? item = ReadItem(reader, entry, path);
            // ReadItem could not create an item; the loop goes on so that later entries are
            // checked as well.
            if (item == null)
                continue;
            if (!seen.Add(item.SavePrefKey))
            {
                // Two items of one class would share one stored level.
                reader.Problem(ContentReader.Child(path, "type"), $"'{item.SavePrefKey}' appears more than once");
                continue;
            }

            items.Add(item);
        }

        // A fault in one entry discards the good ones too. The list may also hold items filled
        // with fallback values, which must not reach the game.
        if (reader.ProblemCount > 0)
            items.Clear();
        return items;
    }

    /// <summary>A new item of a known class name, or null.</summary>
    public static UpgradeItemBase? CreateItem(string typeName) => typeName switch
    {
        nameof(AttackUpgradeItem) => new AttackUpgradeItem(),
        nameof(FireRateUpgradeItem) => new FireRateUpgradeItem(),
        nameof(FireRangeUpgradeItem) => new FireRangeUpgradeItem(),
        nameof(IncomeUpgradeItem) => new IncomeUpgradeItem(),
        nameof(EvolveUpgradeItem) => new EvolveUpgradeItem(),
        _ => null,
    };

    /// <summary>
    /// Returns null only when the entry is not an object or its type is unknown. Other bad fields
    /// are reported and the item is still returned, so its remaining fields and its duplicate check
    /// are covered.
    /// </summary>
    private static UpgradeItemBase? ReadItem(ContentReader reader, JsonElement entry, string path)
    {
        if (!reader.ExpectObject(entry, path))
            return null;
        reader.CheckKnownFields(entry, path, ItemFields);
        string typeName = reader.RequireString(entry, "type", path);
        // CreateItem's switch and KnownTypes are separate lists; a new item class needs an entry
        // in both, or the message below names the wrong choices.
        UpgradeItemBase? item = CreateItem(typeName);
        if (item == null)
        {
            // Only a real string is called an unknown type. A missing or non-string value is left
            // to RequireString, so it is not listed a second time here.
            if (reader.Has(entry, "type") && entry.GetProperty("type").ValueKind == JsonValueKind.String)
                reader.Problem(ContentReader.Child(path, "type"), $"unknown upgrade type '{typeName}' (known: {string.Join(", ", KnownTypes)})");
            return null;
        }

        item.Enabled = reader.GetBool(entry, "enabled", path, true);
        item.Display = ReadDisplay(reader, entry, path);
        item.DisplayName = reader.RequireString(entry, "displayName", path);
        // Catches a string that is empty or only blanks; the other conditions leave a missing or
        // non-string value to RequireString.
        if (reader.Has(entry, "displayName") && string.IsNullOrWhiteSpace(item.DisplayName) && entry.GetProperty("displayName").ValueKind == JsonValueKind.String)
            reader.Problem(ContentReader.Child(path, "displayName"), "must not be empty");
        item.Priority = reader.GetInt(entry, "priority", path, 0);
        item.BackgroundPrimaryColor = ReadColor(reader, entry, "primaryColor", path);
        item.BackgroundSecondaryColor = ReadColor(reader, entry, "secondaryColor", path);
        // The name is not checked against the known icons; UpgradeIcons draws its dot for one it
        // does not know.
        item.Icon = new GameFlow.SpriteReference(reader.GetString(entry, "icon", path, ""));
        item.Prices = ReadPrices(reader, entry, path);
        // The item goes along because the lowest allowed effect depends on its class.
        item.Effects = ReadEffects(reader, entry, path, item);
        return item;
    }

    private static DisplayOrder ReadDisplay(ContentReader reader, JsonElement entry, string path)
    {
        string text = reader.RequireString(entry, "display", path);
        // TryParse also takes numbers, so the digit test turns away a value such as "1" that
        // IsDefined could accept. Names are case-sensitive. An empty text fails TryParse first, so
        // text[0] is not reached.
        if (Enum.TryParse(text, false, out DisplayOrder display) && Enum.IsDefined(display) && !char.IsDigit(text[0]))
            return display;
        if (reader.Has(entry, "display") && entry.GetProperty("display").ValueKind == JsonValueKind.String)
            reader.Problem(ContentReader.Child(path, "display"), $"expected \"OnStart\" or \"OnEnd\", found '{text}'");
        return DisplayOrder.OnEnd;
    }

    private static Color ReadColor(ContentReader reader, JsonElement entry, string name, string path)
    {
        string text = reader.RequireString(entry, name, path);
        // Both tests must pass: text that parses as a colour but does not begin with '#' is
        // refused.
        if (Color.TryParseHtml(text, out Color color) && text.StartsWith('#'))
            return color;
        if (reader.Has(entry, name) && entry.GetProperty(name).ValueKind == JsonValueKind.String)
            reader.Problem(ContentReader.Child(path, name), $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found '{text}'");
        return Color.White;
    }

    /// <summary>
    /// Reads the price table and compares only its last pair, the one later levels build on. So 5,
    /// 3, 4 passes, while 5, 9, 7 is reported because it would continue with 5, 3, 1.
    /// </summary>
    private static int[] ReadPrices(ContentReader reader, JsonElement entry, string path)
    {
        string tablePath = ContentReader.Child(path, "prices");
        JsonElement? array = ReadTable(reader, entry, "prices", path);
        // ReadTable found the table missing or too short; this small table only lets the rest of
        // the entry be read.
        if (array == null)
            return new[] { 1, 2 };
        var prices = new int[array.Value.GetArrayLength()];
        int i = 0;
        foreach (JsonElement value in array.Value.EnumerateArray())
        {
            string elementPath = ContentReader.Index(tablePath, i);
            // The sign is checked only when the number could be read, so an unreadable entry does
            // not get a second message. Zero passes.
            if (reader.TryReadInt(value, elementPath, out int price) && price < 0)
                reader.Problem(elementPath, "a price must not be negative");
            // Stored even after a problem, so that the index keeps step with the file for the next
            // element's path.
            prices[i++] = price;
        }

        // Past the table the last step continues; a falling step would make prices drop to zero and below.
        if (prices.Length >= 2 && prices[^1] < prices[^2])
            reader.Problem(tablePath, "the last two prices must not decrease (later levels continue their step)");
        return prices;
    }

    private static float[] ReadEffects(ContentReader reader, JsonElement entry, string path, UpgradeItemBase item)
    {
        string tablePath = ContentReader.Child(path, "effects");
        JsonElement? array = ReadTable(reader, entry, "effects", path);
        if (array == null)
            return new[] { 1f, 2f };
        var effects = new float[array.Value.GetArrayLength()];
        int i = 0;
        foreach (JsonElement value in array.Value.EnumerateArray())
        {
            string elementPath = ContentReader.Index(tablePath, i);
            if (reader.TryReadFloat(value, elementPath, out float effect))
            {
                // Income must stay above 0, while the other items may have an effect of exactly 0.
                if (item is IncomeUpgradeItem && effect <= 0f)
                    reader.Problem(elementPath, "an income multiplier must be above 0");
                else if (item is not IncomeUpgradeItem && effect < 0f)
                    reader.Problem(elementPath, "an effect must not be negative");
            }

            effects[i++] = effect;
        }

        return effects;
    }

    /// <summary>
    /// Returns the array only when it is present and long enough; null tells the caller to use its
    /// own fallback table.
    /// </summary>
    private static JsonElement? ReadTable(ContentReader reader, JsonElement entry, string name, string path)
    {
        JsonElement? array = reader.GetArray(entry, name, path, true);
        if (array == null)
            return null;
        if (array.Value.GetArrayLength() < MinimumTableLength)
        {
            reader.Problem(ContentReader.Child(path, name), $"needs at least {MinimumTableLength} entries");
            return null;
        }

        return array;
    }
}
