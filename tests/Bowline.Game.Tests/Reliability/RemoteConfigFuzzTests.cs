/*
 * Fuzzes the remote configuration path with seeded damage to a JSON copy of the shipped
 * configuration. The static fields load that configuration once, turn it into the document to
 * break and count the warnings the intact document gives. Each theory row mutates the document
 * once per seed, applies it to a fresh clone, and compares the public fields with the shipped ones
 * by reflection. Broken rules are collected with the seed and mutation in their label and reported
 * together at the end.
 */
using System.Reflection;
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Reliability;

/// <summary>
/// A remote document holding the shipped configuration, broken in each listed way at seeded
/// places, applied to a copy of the shipped configuration: nothing throws or hangs, only the
/// broken key may change, a changed value is a usable one (finite, tables not emptied), and a
/// value or document that cannot be used leaves the default with a warning.
/// </summary>
public sealed class RemoteConfigFuzzTests
{
    private const int SeedsPerKind = 40;

    private static readonly FieldInfo[] Fields = typeof(GameConfigs).GetFields(BindingFlags.Public | BindingFlags.Instance);
    /// <summary>
    /// Static initializers run in textual order: the document is made from Shipped, and the
    /// baseline count clones it, so these fields must stay in this sequence.
    /// </summary>
    private static readonly GameConfigs Shipped = GameConfigsLoader.LoadFile(Path.Combine(ContentPaths.ContentDirectory, GameConfigsLoader.FileName));
    private static readonly string Document = GameConfigsLoader.ToJson(Shipped);
    /// <summary>
    /// The intact document may itself cause warnings, for instance for field types the binding
    /// cannot read, so a mutation counts as reported only when it exceeds this number.
    /// </summary>
    private static readonly int BaselineWarnings = Apply(Document).Warnings;

    [Theory]
    [InlineData(MutationKind.Truncate)]
    [InlineData(MutationKind.WrongType)]
    [InlineData(MutationKind.HugeNumber)]
    [InlineData(MutationKind.NonFiniteText)]
    [InlineData(MutationKind.EmptyContainer)]
    [InlineData(MutationKind.UnknownTypeName)]
    [InlineData(MutationKind.DeepNesting)]
    public void BrokenRemoteValuesFallBackToTheDefaults(MutationKind kind)
    {
        var failures = new List<string>();
        for (int seed = 1; seed <= SeedsPerKind; seed++)
        {
            (string Text, string What)? mutation = JsonMutator.Mutate(Document, kind, seed);
            Assert.NotNull(mutation);
            string label = $"{kind} seed {seed}: {mutation!.Value.What}";
            string? key = TopLevelKey(mutation.Value.What, kind);
            (GameConfigs configs, int warnings) result = default;
            ContentFuzzTests.RunBounded(label, () => result = Apply(mutation.Value.Text));
            var changed = new List<string>();
            foreach (FieldInfo f in Fields)
            {
                // Looks at each field, not just the broken one, so damage that spills into a
                // neighbour is seen as well.
                object? now = f.GetValue(result.configs), was = f.GetValue(Shipped);
                if (!SameValue(now, was))
                    changed.Add(f.Name);
                if (now is float x && !float.IsFinite(x))
                    failures.Add($"{label}: {f.Name} became {x}");
                if (now is float[] xs && Array.Exists(xs, v => !float.IsFinite(v)))
                    failures.Add($"{label}: {f.Name} holds a non-finite number");
                if (now is Array a && a.Length == 0 && was is Array b && b.Length > 0)
                    failures.Add($"{label}: the table {f.Name} was emptied");
            }

            // With a null key, as for a truncated document, no name matches and any change at all
            // is a failure.
            if (changed.Exists(c => c != key))
                failures.Add($"{label}: fields other than the broken one changed: {string.Join(", ", changed)}");
            // The remaining kinds may still leave a usable value under the broken key, so a change
            // there is allowed as long as the checks above hold.
            bool mustRefuse = kind is MutationKind.Truncate or MutationKind.NonFiniteText or MutationKind.EmptyContainer;
            if (mustRefuse && changed.Count > 0)
                failures.Add($"{label}: took {string.Join(", ", changed)} from an unusable value");
            if (kind == MutationKind.Truncate && result.warnings <= BaselineWarnings)
                failures.Add($"{label}: an unusable document gave no warning");
            // Matches only when the table itself was emptied: "$.Key = ..." counts, while
            // "$.Key[2] = ..." does not. The shipped table must hold entries of a primitive type,
            // otherwise emptying it is no loss the binding has to report.
            bool emptiedTable = kind == MutationKind.EmptyContainer && key != null && mutation.Value.What.StartsWith($"$.{key} =", StringComparison.Ordinal) &&
                Array.Find(Fields, f => f.Name == key)?.GetValue(Shipped) is Array { Length: > 0 } table && table.GetType().GetElementType()!.IsPrimitive;
            if (emptiedTable && result.warnings <= BaselineWarnings)
                failures.Add($"{label}: an emptied table gave no warning");
            // The "or" belongs to the pattern, so both kinds are subject to the conditions that
            // follow.
            if (changed.Count == 0 && kind is MutationKind.NonFiniteText or MutationKind.DeepNesting && IsConfigurable(key) && result.warnings <= BaselineWarnings)
                failures.Add($"{label}: the value was refused without a warning");
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void TheUnbrokenDocumentChangesNothing()
    {
        (GameConfigs configs, int _) = Apply(Document);
        // The fuzz rows rely on this: if the round trip through JSON altered a field, its
        // difference would be blamed on a mutation.
        foreach (FieldInfo f in Fields)
            Assert.True(SameValue(f.GetValue(configs), f.GetValue(Shipped)), f.Name);
    }

    private static (GameConfigs Configs, int Warnings) Apply(string text)
    {
        // The client and the world share this logger, so warnings from reading the text and from
        // applying it land in one count.
        var logger = new Logger(null);
        using var world = new World(1, logger) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        world.SetService<IRemoteConfigClient>(JsonRemoteConfigClient.FromText(text, "remote.json", logger));
        // A clone per call keeps Shipped unchanged as the reference for later comparisons.
        GameConfigs configs = Shipped.Clone();
        configs.ApplyRemoteConfig(world);
        return (configs, logger.WarningCount);
    }

    /// <summary>The configuration key a mutation hit ("$.Key..." or "$.Key[2]"), or null when it hit the whole document.</summary>
    private static string? TopLevelKey(string what, MutationKind kind)
    {
        if (kind == MutationKind.Truncate || !what.StartsWith("$.", StringComparison.Ordinal))
            return null;
        // The search starts after "$.": for "$.Key[2]" it stops at index 5, and the range 2..5
        // gives "Key".
        int end = what.IndexOfAny(new[] { '.', '[', ' ' }, 2);
        return end < 0 ? what[2..] : what[2..end];
    }

    /// <summary>Fields of a type the remote binding reads (others, such as colours and sprites, it only reports once at start).</summary>
    private static bool IsConfigurable(string? key)
    {
        // A null or unknown key finds no field and so counts as not configurable.
        Type? t = Array.Find(Fields, f => f.Name == key)?.FieldType;
        if (t != null && t.IsArray)
            t = t.GetElementType();
        return t != null && (t.IsPrimitive || t == typeof(string));
    }

    private static bool SameValue(object? a, object? b)
    {
        // Equals on arrays compares references, so equal tables in separate arrays would look
        // changed; length and elements are compared instead.
        if (a is Array x && b is Array y)
        {
            if (x.Length != y.Length)
                return false;
            for (int i = 0; i < x.Length; i++)
            {
                if (!Equals(x.GetValue(i), y.GetValue(i)))
                    return false;
            }

            return true;
        }

        // The curve is copied with the configuration and never configured remotely: its own fields say whether it moved.
        if (a is ConfigCurve c && b is ConfigCurve d)
            return GameConfigsLoader.ToJson(new GameConfigs { SquadShapeCurve = c }) == GameConfigsLoader.ToJson(new GameConfigs { SquadShapeCurve = d });
        return ReferenceEquals(a, b) || Equals(a, b);
    }
}
