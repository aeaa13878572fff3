namespace MERIDAX;

/// <summary>
/// Lookups in authored and stored lists where a duplicate is a fault in the data: the one entry that matches,
/// or null. Absent entries are skipped. The state goes to static lambdas, so a lookup allocates nothing.
/// </summary>
public static class SingleMatch
{
    /// <summary>
    /// The entry of <paramref name="items"/> that <paramref name="match"/> accepts with <paramref name="state"/>,
    /// or null; a second one throws with the message <paramref name="duplicate"/> makes.
    /// </summary>
    public static T? Find<T, TState>(IReadOnlyList<T?>? items, TState state, Func<T, TState, bool> match, Func<TState, string> duplicate)
        where T : class
    {
        if (items is null) return null;
        T? found = null;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item is null || !match(item, state)) continue;
            if (found is not null) throw new InvalidOperationException(duplicate(state));
            found = item;
        }
        return found;
    }
}
