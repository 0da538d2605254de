namespace Tinmarsh.Engine.Loop;

/// <summary>
/// Where a <see cref="PhaseList{T, TIndex}"/> keeps each item's index, and what marks a hole. Implemented by a small
/// struct, so that the list's code is specialised for it and every call is inlined.
/// </summary>
internal interface IPhaseListIndex<T>
{
    /// <summary>The value left where an item was removed.</summary>
    T Hole { get; }

    bool IsHole(T item);

    /// <summary>The item's index in the list; -1 when it is not in it.</summary>
    int Get(T item);

    void Set(T item, int index);
}
