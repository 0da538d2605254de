using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Physics;

namespace Tinmarsh.Orrery.Common.Utility;

/// <summary>
/// The closest or farthest of positions, transforms or scene objects to a world point, and typed component
/// look-ups over sequences of engine objects. Among equal distances the later element wins.
/// </summary>
public static class SceneQueries
{
    private static readonly SelectionUtilities.CriteriaComparer<float> Closer = static (leader, contender) => leader < contender;
    private static readonly SelectionUtilities.CriteriaComparer<float> Farther = static (leader, contender) => leader > contender;

    /// <summary>
    /// The position nearest <paramref name="reference"/>; throws <see cref="InvalidOperationException"/> for an empty
    /// sequence.
    /// </summary>
    public static Vector3 SelectClosest(IEnumerable<Vector3> source, Vector3 reference) =>
        SelectionUtilities.SelectFittest(source, p => Vector3.DistanceSquared(reference, p), Closer);

    /// <summary>
    /// The transform whose world position is nearest <paramref name="reference"/>; throws <see
    /// cref="InvalidOperationException"/> for an empty sequence.
    /// </summary>
    public static Transform SelectClosest(IEnumerable<Transform> source, Vector3 reference) =>
        SelectionUtilities.SelectFittest(source, t => Vector3.DistanceSquared(reference, t.Position), Closer);

    /// <summary>
    /// The scene object whose world position is nearest <paramref name="reference"/>; throws <see
    /// cref="InvalidOperationException"/> for an empty sequence.
    /// </summary>
    public static GameObject SelectClosest(IEnumerable<GameObject> source, Vector3 reference) =>
        SelectionUtilities.SelectFittest(source, g => Vector3.DistanceSquared(reference, g.Transform.Position), Closer);

    /// <summary>
    /// The position farthest from <paramref name="reference"/>; throws <see cref="InvalidOperationException"/> for an
    /// empty sequence.
    /// </summary>
    public static Vector3 SelectFarthest(IEnumerable<Vector3> source, Vector3 reference) =>
        SelectionUtilities.SelectFittest(source, p => Vector3.DistanceSquared(reference, p), Farther);

    /// <summary>
    /// The transform whose world position is farthest from <paramref name="reference"/>; throws <see
    /// cref="InvalidOperationException"/> for an empty sequence.
    /// </summary>
    public static Transform SelectFarthest(IEnumerable<Transform> source, Vector3 reference) =>
        SelectionUtilities.SelectFittest(source, t => Vector3.DistanceSquared(reference, t.Position), Farther);

    /// <summary>
    /// The scene object whose world position is farthest from <paramref name="reference"/>; throws <see
    /// cref="InvalidOperationException"/> for an empty sequence.
    /// </summary>
    public static GameObject SelectFarthest(IEnumerable<GameObject> source, Vector3 reference) =>
        SelectionUtilities.SelectFittest(source, g => Vector3.DistanceSquared(reference, g.Transform.Position), Farther);

    /// <summary>Each component's sibling of type <typeparamref name="T"/> (none where there is none), lazily.</summary>
    public static IEnumerable<T?> SelectComponent<T>(IEnumerable<Component> source)
        where T : class => source.Select(static c => c.GameObject.GetComponent<T>());

    /// <summary>Each scene object's component of type <typeparamref name="T"/> (none where there is none), lazily.</summary>
    public static IEnumerable<T?> SelectComponent<T>(IEnumerable<GameObject> source)
        where T : class => source.Select(static g => g.GetComponent<T>());

    /// <summary>For each ray hit, the component of type <typeparamref name="T"/> on the object that was hit (none where there is none), lazily.</summary>
    public static IEnumerable<T?> SelectComponent<T>(IEnumerable<RayHit> source)
        where T : class => source.Select(static h => h.Transform.GameObject.GetComponent<T>());

    /// <summary>The first component found; throws when no element has one.</summary>
    public static T FirstComponent<T>(IEnumerable<Component> source)
        where T : class => SelectComponent<T>(source).WhereNotNull().First();

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on the objects, in order; throws <see
    /// cref="InvalidOperationException"/> when none has one.
    /// </summary>
    public static T FirstComponent<T>(IEnumerable<GameObject> source)
        where T : class => SelectComponent<T>(source).WhereNotNull().First();

    /// <summary>
    /// The first sibling component of type <typeparamref name="T"/> of the components, in order; null when none has
    /// one.
    /// </summary>
    public static T? FirstComponentOrDefault<T>(IEnumerable<Component> source)
        where T : class => SelectComponent<T>(source).WhereNotNull().FirstOrDefault();

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on the objects, in order; null when none has one.
    /// </summary>
    public static T? FirstComponentOrDefault<T>(IEnumerable<GameObject> source)
        where T : class => SelectComponent<T>(source).WhereNotNull().FirstOrDefault();

    /// <summary>The first component found on the objects hit, in the order of the hits; throws when none has one.</summary>
    public static T FirstComponent<T>(IEnumerable<RayHit> source)
        where T : class => SelectComponent<T>(source).WhereNotNull().First();

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on the objects hit, in the order of the hits; null when
    /// none has one.
    /// </summary>
    public static T? FirstComponentOrDefault<T>(IEnumerable<RayHit> source)
        where T : class => SelectComponent<T>(source).WhereNotNull().FirstOrDefault();
}
