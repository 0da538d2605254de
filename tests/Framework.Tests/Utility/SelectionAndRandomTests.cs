/*
 * Fixes how SceneQueries, SelectionUtilities and Utils choose a value: who wins a tie or a NaN
 * distance, how often callbacks run, what empty input does and what random draws may return. The
 * closest and farthest queries run over positions, transforms and game objects built from the same
 * numbers, so the overloads have to agree. Most random tests exclude all but one value, which
 * makes their outcome certain without a seed.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Physics;
using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.Tests.Utility;

public sealed class SelectionAndRandomTests : FrameworkTest
{
    private const float NaN = float.NaN;

    // Positions along z from the origin; the index of the element that wins.
    [Theory]
    [InlineData(true, new[] { 1f, 2f, 1f }, 2)]
    [InlineData(false, new[] { 2f, 1f, 2f }, 2)]
    [InlineData(true, new[] { 3f, NaN, 1f }, 2)]
    [InlineData(true, new[] { 1f, 3f, NaN }, 2)]
    [InlineData(false, new[] { NaN, 3f }, 1)]
    [InlineData(false, new[] { 5f }, 0)]
    public void Ties_go_to_the_later_element_and_a_not_a_number_distance_always_takes_the_lead(bool closest, float[] zs, int winner)
    {
        var positions = zs.Select(z => new Vector3(0f, 0f, z)).ToArray();
        var objects = positions.Select((p, i) => new GameObject("Object " + i) { Transform = { Position = p } }).ToArray();

        // The rows fit one rule: the leader stays only while it is strictly better than the next
        // element. Comparisons with NaN are false, so NaN takes the lead and loses it to whatever
        // follows. For closest over 3, NaN, 1 the lead passes from 3 to NaN to 1, giving index 2.
        var position = closest ? SceneQueries.SelectClosest(positions, Vector3.Zero) : SceneQueries.SelectFarthest(positions, Vector3.Zero);
        var transform = closest ? SceneQueries.SelectClosest(objects.Select(o => o.Transform), Vector3.Zero) : SceneQueries.SelectFarthest(objects.Select(o => o.Transform), Vector3.Zero);
        var found = closest ? SceneQueries.SelectClosest(objects, Vector3.Zero) : SceneQueries.SelectFarthest(objects, Vector3.Zero);

        // Comparing z as a float also works when NaN wins, because Assert.Equal treats NaN as
        // equal to NaN.
        Assert.Equal(positions[winner].Z, position.Z);
        Assert.Same(objects[winner].Transform, transform);
        Assert.Same(objects[winner], found);
    }

    [Fact]
    public void SelectFittest_computes_each_criterion_once_enumerates_once_and_never_compares_a_single_element()
    {
        var criteria = new List<int>();
        var compares = 0;
        var enumerations = 0;
        IEnumerable<int> Source(params int[] items)
        {
            // An iterator body starts running at the first MoveNext, not at the call, so this
            // counts real passes over the sequence; a second pass would count again.
            enumerations++;
            foreach (var item in items)
            {
                yield return item;
            }
        }

        var single = SelectionUtilities.SelectFittest(Source(7), x => { criteria.Add(x); return x; }, (a, b) => { compares++; return a > b; });
        var best = SelectionUtilities.SelectFittest(Source(3, 9, 4), x => { criteria.Add(x); return x; }, (a, b) => { compares++; return a > b; });

        Assert.Equal((7, 9), (single, best));
        // The lone 7 has its criterion computed but is not compared. For 3, 9, 4 there are three
        // criteria and two comparisons, one fewer than the elements.
        Assert.Equal([7, 3, 9, 4], criteria);
        Assert.Equal((2, 2), (compares, enumerations));
    }

    [Fact]
    public void Selecting_from_nothing_fails_as_an_empty_sequence_does()
    {
        var thrown = Assert.Throws<InvalidOperationException>(() => SceneQueries.SelectClosest(Array.Empty<Vector3>(), Vector3.Zero));

        // This is the text LINQ gives for an empty sequence.
        Assert.Equal("Sequence contains no elements", thrown.Message);
    }

    [Fact]
    public void Component_look_ups_skip_objects_without_the_component()
    {
        var objects = Enumerable.Range(0, 3).Select(i => new GameObject("Object " + i)).ToArray();
        var marker = objects[2].AddComponent<Marker>();

        Assert.Same(marker, SceneQueries.FirstComponentOrDefault<Marker>(objects));
        Assert.Same(marker, SceneQueries.FirstComponent<Marker>(objects.Select(o => (Component)o.Transform)));
        // The result keeps one slot per object, with null where the component is missing, so
        // indexes still line up with the input.
        Assert.Equal([null, null, marker], SceneQueries.SelectComponent<Marker>(objects));
        Assert.Null(SceneQueries.FirstComponentOrDefault<Marker>(Array.Empty<GameObject>()));
        // The first two objects have no marker. FirstComponent throws for that, while the
        // OrDefault form returns null.
        Assert.Throws<InvalidOperationException>(() => SceneQueries.FirstComponent<Marker>(objects[..2]));
        var withoutMarker = objects[..2].Select(o => (Component)o.Transform);
        Assert.Null(SceneQueries.FirstComponentOrDefault<Marker>(withoutMarker));
        Assert.Throws<InvalidOperationException>(() => SceneQueries.FirstComponent<Marker>(withoutMarker));
    }

    [Fact]
    public void Component_look_ups_over_ray_hits_read_the_objects_hit_nearest_first()
    {
        var objects = Enumerable.Range(0, 3).Select(i => new GameObject("Object " + i)).ToArray();
        for (var i = 0; i < objects.Length; i++)
        {
            // Made far to near, so that the order of the hits is not the order of creation.
            objects[i].Transform.Position = new Vector3(0f, 0f, 3f - i);
            // The spheres sit at z = 3, 2 and 1 and with radius 0.2 do not touch, so a ray from z
            // = -1 meets objects[2] first and objects[0] last.
            objects[i].AddComponent<SphereCollider>().Radius = 0.2f;
        }

        var marker = objects[0].AddComponent<Marker>();
        var hits = RayCasts.CastAll(new Ray(new Vector3(0f, 0f, -1f), Vector3.UnitZ));

        Assert.Equal([objects[2], objects[1], objects[0]], hits.Select(h => h.Transform.GameObject));
        Assert.Equal([null, null, marker], SceneQueries.SelectComponent<Marker>(hits));
        Assert.Same(marker, SceneQueries.FirstComponent<Marker>(hits));
        Assert.Same(marker, SceneQueries.FirstComponentOrDefault<Marker>(hits));
        // The marker is on the farthest object, so cutting off the last hit removes the only
        // match.
        Assert.Null(SceneQueries.FirstComponentOrDefault<Marker>(hits[..2]));
        Assert.Throws<InvalidOperationException>(() => SceneQueries.FirstComponent<Marker>(Array.Empty<RayHit>()));
    }

    [Fact]
    public void Integer_draws_never_return_an_excluded_value_and_reach_every_other()
    {
        // The upper bound is exclusive, so 0 and 2 remain. With 200 draws, missing one of them is
        // practically impossible if both are about equally likely.
        var single = Enumerable.Range(0, 200).Select(_ => Utils.GetRandomIntExcept(0, 3, 1)).ToHashSet();
        // Four of the five values are excluded, here as an array and below as an unsorted list, so
        // one answer is left.
        var fromArray = Enumerable.Range(0, 50).Select(_ => Utils.GetRandomIntExcept(0, 5, new[] { 0, 1, 2, 3 })).ToHashSet();
        var fromList = Enumerable.Range(0, 50).Select(_ => Utils.GetRandomIntExcept(0, 5, new List<int> { 4, 0, 1, 2 })).ToHashSet();

        Assert.Equal([0, 2], Extensions.Order(single));
        Assert.Equal([4], fromArray);
        Assert.Equal([3], fromList);
    }

    [Fact]
    public void Letter_draws_leave_out_the_excluded_letters()
    {
        var allButQ = Utils.EnglishAlphabetUppercase.Where(c => c != 'Q').ToArray();
        // Null as the exclusion means that no letter is left out.
        var word = Utils.GetRandomUppercaseString(4, null);

        Assert.Equal(26, Utils.EnglishAlphabetUppercase.Distinct().Count());
        Assert.Equal("QQQ", Utils.GetRandomUppercaseString(3, allButQ));
        Assert.Equal('Q', Utils.GetRandomUppercaseEnglishLetter(allButQ));
        Assert.Matches("^[A-Z]{4}$", word);
        // A length of 0 draws no letter, so it succeeds even with the whole alphabet excluded,
        // where drawing a single letter throws.
        Assert.Equal("", Utils.GetRandomUppercaseString(0, Utils.EnglishAlphabetUppercase));
    }

    /// <summary>
    /// Each row holds a label, a draw and the full message expected. The draw is wrapped in a
    /// lambda so that it throws inside the assertion, not while the table is built. Ranges are half
    /// open: [4, 5) holds only 4 and [3, 3) holds nothing. Excluded lists appear in the message in
    /// the order given.
    /// </summary>
    public static TheoryData<string, Func<object>, string> NoAcceptableValue => new()
    {
        { "the only value excluded", () => Utils.GetRandomIntExcept(4, 5, 4), "Utils: no integer in [4, 5) is left after excluding 4. Make sure the range holds at least one value that is not excluded." },
        { "an empty range", () => Utils.GetRandomIntExcept(3, 3, 0), "Utils: no integer in [3, 3) is left after excluding 0. Make sure the range holds at least one value that is not excluded." },
        { "every value in the list", () => Utils.GetRandomIntExcept(0, 3, new List<int> { 2, 0, 1 }), "Utils: no integer in [0, 3) is left after excluding [2, 0, 1]. Make sure the range holds at least one value that is not excluded." },
        { "every letter", () => Utils.GetRandomUppercaseEnglishLetter(Utils.EnglishAlphabetUppercase), "Utils: every letter from A to Z is excluded, so no letter can be drawn. Make sure at least one letter is left." },
        { "a condition that never passes", () => Utils.ConditionalGenerate(_ => false, () => 1), "Utils: ConditionalGenerate found no value that passes the condition in 1000000 tries. Make sure the generator can produce an acceptable value." },
    };

    [Theory]
    [MemberData(nameof(NoAcceptableValue))]
    public void A_draw_with_no_acceptable_value_throws_instead_of_looping(string situation, Func<object> draw, string message)
    {
        var thrown = Assert.Throws<InvalidOperationException>(() => draw());

        Assert.Equal(message, thrown.Message);
    }

    [Fact]
    public void ConditionalGenerate_returns_the_first_passing_value()
    {
        var next = 0;

        // The generator yields 0, 1, 2 and then 3, the first value to pass.
        Assert.Equal(3, Utils.ConditionalGenerate(v => v >= 3, () => next++));
        Assert.Equal("same", Utils.Identity("same"));
    }

    private sealed class Marker : Component;
}
