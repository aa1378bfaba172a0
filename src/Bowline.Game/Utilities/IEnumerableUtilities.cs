using System.Globalization;

namespace Bowline.Game.Utilities;

/// <summary>Statistics and small tests over sequences (tools and tuning, not per-frame code).</summary>
public static class IEnumerableUtilities
{
    public const string EmptySourceMessage = "The source sequence is empty.";

    public static bool IsNullOrEmpty<T>(IEnumerable<T>? source)
    {
        if (source == null)
            return true;
        using IEnumerator<T> e = source.GetEnumerator();
        // Asks for the first element only, so a long or endless sequence is not walked.
        return !e.MoveNext();
    }

    /// <summary>The elements that satisfy <paramref name="predicate"/>, then the rest, each in source order; reads the source once.</summary>
    public static (List<T> Matching, List<T> Others) Partition<T>(IEnumerable<T> source, Func<T, bool> predicate)
    {
        var matching = new List<T>();
        var others = new List<T>();
        foreach (T item in source)
            (predicate(item) ? matching : others).Add(item);
        return (matching, others);
    }

    public static double Median<T>(IEnumerable<T> source) where T : IConvertible
    {
        List<double> values = ToDoubles(source);
        if (values.Count == 0)
            throw new InvalidOperationException(EmptySourceMessage);
        values.Sort();
        int mid = values.Count / 2;
        // An odd count has one middle value; 1, 3, 5, 9 has mid 2 and gives (3 + 5) / 2 = 4.
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2.0;
    }

    /// <summary>Every value whose group is the largest, in the order the groups first appear.</summary>
    public static List<T> Mode<T>(IEnumerable<T> source) where T : notnull
    {
        var counts = new Dictionary<T, int>();
        // A dictionary promises no enumeration order, so first appearances are kept here.
        var order = new List<T>();
        foreach (T item in source)
        {
            if (counts.TryGetValue(item, out int n))
                counts[item] = n + 1;
            else
            {
                counts[item] = 1;
                order.Add(item);
            }
        }

        if (order.Count == 0)
            throw new InvalidOperationException(EmptySourceMessage);
        int best = 0;
        foreach (int n in counts.Values)
            best = Math.Max(best, n);
        var result = new List<T>();
        foreach (T item in order)
        {
            // Ties all stay: 3, 1, 3, 1, 2 gives 3 and 1, and when nothing repeats every value is
            // returned.
            if (counts[item] == best)
                result.Add(item);
        }

        return result;
    }

    /// <summary>The population standard deviation (dividing by the count).</summary>
    public static double StandardDeviation<T>(IEnumerable<T> source) where T : IConvertible
    {
        List<double> values = ToDoubles(source);
        if (values.Count == 0)
            throw new InvalidOperationException(EmptySourceMessage);
        double mean = 0;
        foreach (double v in values)
            mean += v;
        mean /= values.Count;
        // The squared distances need the finished mean, hence a second pass: 2, 4, 6 has mean 4
        // and sum 8, giving the root of 8/3, about 1.63.
        double sum = 0;
        foreach (double v in values)
            sum += (v - mean) * (v - mean);
        return Math.Sqrt(sum / values.Count);
    }

    private static List<double> ToDoubles<T>(IEnumerable<T> source) where T : IConvertible
    {
        var values = new List<double>();
        // The invariant culture makes text elements such as "1.5" read the same under any system
        // language.
        foreach (T item in source)
            values.Add(item.ToDouble(CultureInfo.InvariantCulture));
        return values;
    }
}
