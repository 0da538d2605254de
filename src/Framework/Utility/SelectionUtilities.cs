namespace Tinmarsh.Orrery.Common.Utility;

/// <summary>Selection of the fittest element of a sequence by a criterion and a comparison the caller supplies.</summary>
public static class SelectionUtilities
{
    /// <summary>The criterion value (the byproduct) of one item.</summary>
    public delegate TCriteria CriteriaCalculator<in TItem, out TCriteria>(TItem item);

    /// <summary>True when the current leader stays in front of the contender.</summary>
    public delegate bool CriteriaComparer<in TCriteria>(TCriteria leaderByproduct, TCriteria contenderByproduct);

    /// <summary>
    /// One pass over <paramref name="source"/>, computing each element's criterion once; a contender replaces the
    /// leader whenever the comparer does not keep the leader. Throws on an empty sequence.
    /// </summary>
    public static TItem SelectFittest<TItem, TByproduct>(
        IEnumerable<TItem> source,
        CriteriaCalculator<TItem, TByproduct> criteriaCalculator,
        CriteriaComparer<TByproduct> criteriaComparer)
    {
        using var enumerator = source.GetEnumerator();
        if (!enumerator.MoveNext())
        {
            throw new InvalidOperationException("Sequence contains no elements");
        }

        var leader = enumerator.Current;
        var leaderByproduct = criteriaCalculator(leader);
        while (enumerator.MoveNext())
        {
            var contender = enumerator.Current;
            var contenderByproduct = criteriaCalculator(contender);
            if (!criteriaComparer(leaderByproduct, contenderByproduct))
            {
                leader = contender;
                leaderByproduct = contenderByproduct;
            }
        }

        return leader;
    }
}
