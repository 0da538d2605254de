using System.Globalization;
using System.Text;
using Tinmarsh.Engine.Runtime;

namespace Tinmarsh.Orrery.Common.Utility;

public static partial class Utils
{
    /// <summary>Generous for any draw that can succeed, yet a condition that can never pass ends instead of hanging the frame.</summary>
    internal const int MaxGenerateTries = 1_000_000;

    /// <summary>The letters "A" to "Z" in order; shared, so do not change its elements.</summary>
    public static readonly char[] EnglishAlphabetUppercase =
    [
        'A', 'B', 'C', 'D', 'E', 'F', 'G', 'H', 'I', 'J', 'K', 'L', 'M',
        'N', 'O', 'P', 'Q', 'R', 'S', 'T', 'U', 'V', 'W', 'X', 'Y', 'Z',
    ];

    /// <summary>A letter from "A" to "Z" not contained in <paramref name="except"/>; throws when every letter is excluded.</summary>
    public static char GetRandomUppercaseEnglishLetter(IEnumerable<char>? except)
    {
        var candidates = new List<char>(EnglishAlphabetUppercase.Length);
        var excluded = except as ICollection<char> ?? except?.ToArray();
        foreach (var letter in EnglishAlphabetUppercase)
        {
            if (excluded is null || !excluded.Contains(letter))
            {
                candidates.Add(letter);
            }
        }

        if (candidates.Count == 0)
        {
            throw new InvalidOperationException("Utils: every letter from A to Z is excluded, so no letter can be drawn. Make sure at least one letter is left.");
        }

        return candidates.GetRandomItem();
    }

    /// <summary><paramref name="length"/> independently drawn letters, none of them in <paramref name="excludedLetters"/>.</summary>
    public static string GetRandomUppercaseString(int length, IEnumerable<char>? excludedLetters)
    {
        var excluded = excludedLetters?.ToArray();
        var text = new StringBuilder();
        for (var i = 0; i < length; i++)
        {
            text.Append(GetRandomUppercaseEnglishLetter(excluded));
        }

        return text.ToString();
    }

    /// <summary>A random integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>) other than <paramref name="except"/>.</summary>
    public static int GetRandomIntExcept(int minInclusive, int maxExclusive, int except)
    {
        var acceptable = maxExclusive > minInclusive && (maxExclusive - (long)minInclusive > 1 || minInclusive != except);
        if (!acceptable)
        {
            throw NoAcceptableInt(minInclusive, maxExclusive, except.ToString(CultureInfo.InvariantCulture));
        }

        return ConditionalGenerate(v => v != except, () => EngineRandom.Range(minInclusive, maxExclusive));
    }

    /// <summary>
    /// A random integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>) not contained in
    /// <paramref name="except"/>, from the engine's seeded sequence.
    /// </summary>
    /// <exception cref="InvalidOperationException">Every integer of the range is excluded.</exception>
    public static int GetRandomIntExcept(int minInclusive, int maxExclusive, int[] except) => GetRandomIntExcept(minInclusive, maxExclusive, new List<int>(except));

    /// <summary>A random integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>) not contained in <paramref name="except"/>.</summary>
    public static int GetRandomIntExcept(int minInclusive, int maxExclusive, List<int> except)
    {
        // At most except.Count + 1 values are looked at before an acceptable one turns up.
        var probe = (long)minInclusive;
        while (probe < maxExclusive && except.Contains((int)probe))
        {
            probe++;
        }

        if (probe >= maxExclusive)
        {
            throw NoAcceptableInt(minInclusive, maxExclusive, "[" + except.JoinToString(", ") + "]");
        }

        return ConditionalGenerate(v => !except.Contains(v), () => EngineRandom.Range(minInclusive, maxExclusive));
    }

    /// <summary>
    /// Calls <paramref name="generator"/> until a value passes <paramref name="passCondition"/> and returns it; throws
    /// when a million tries in a row fail, as the condition then cannot be met in practice.
    /// </summary>
    public static TResult ConditionalGenerate<TResult>(Func<TResult, bool> passCondition, Func<TResult> generator)
    {
        for (var i = 0; i < MaxGenerateTries; i++)
        {
            var value = generator();
            if (passCondition(value))
            {
                return value;
            }
        }

        throw new InvalidOperationException($"Utils: ConditionalGenerate found no value that passes the condition in {MaxGenerateTries} tries. Make sure the generator can produce an acceptable value.");
    }

    private static InvalidOperationException NoAcceptableInt(int minInclusive, int maxExclusive, string except) =>
        new($"Utils: no integer in [{minInclusive}, {maxExclusive}) is left after excluding {except}. Make sure the range holds at least one value that is not excluded.");
}
