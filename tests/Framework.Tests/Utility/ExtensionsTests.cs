/*
 * Compares the number, transform, mask, vector, list and Maybe extension helpers with values
 * worked out by hand. The base class supplies a fresh headless host for each case, which the tests
 * that create game objects rely on; beyond that the tests share no state and can run in any order.
 * Floats and vectors are compared exactly, so rearranging the arithmetic inside a helper can make
 * a test fail even if the result is only a rounding step away.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Mathematics;
using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.Tests.Utility;

public sealed class ExtensionsTests : FrameworkTest
{
    /// <summary>
    /// A step never passes its goal, so 0.5 with step 2 stops at 0, and a negative step leaves 5
    /// unchanged. Range conversion does not clamp: 15 in 0 to 10 is 1.5 of the way, which in 100 to
    /// 200 gives 100 + 1.5 * 100 = 250.
    /// </summary>
    [Theory]
    [InlineData("MoveTowardsZero(5, 2)", 3f)]
    [InlineData("MoveTowardsZero(-5, 2)", -3f)]
    [InlineData("MoveTowardsZero(0.5, 2)", 0f)]
    [InlineData("MoveTowardsZero(5, -1)", 5f)]
    [InlineData("MoveTowards(10, 4, 3)", 7f)]
    [InlineData("MoveTowards(10, 4, 10)", 4f)]
    [InlineData("MoveTowards(4, 10, 3)", 7f)]
    [InlineData("ConvertRange(5, 0, 10, 100, 200)", 150f)]
    [InlineData("ConvertRange(15, 0, 10, 100, 200)", 250f)]
    [InlineData("ConvertRangeFrom01(0.25, 10, 20)", 12.5f)]
    [InlineData("NormalizeRange(12.5, 10, 20)", 0.25f)]
    [InlineData("ConvertRangeTo01(12.5, 10, 20)", 0.25f)]
    public void Number_operations_give_the_documented_values(string call, float expected)
    {
        // The text from the row picks the call, since attribute arguments must be constants. A row
        // that matches no arm falls through to ConvertRangeTo01(12.5, 10, 20), so a new row needs
        // an arm of its own.
        var actual = call switch
        {
            "MoveTowardsZero(5, 2)" => 5f.MoveTowardsZero(2f),
            "MoveTowardsZero(-5, 2)" => (-5f).MoveTowardsZero(2f),
            "MoveTowardsZero(0.5, 2)" => 0.5f.MoveTowardsZero(2f),
            "MoveTowardsZero(5, -1)" => 5f.MoveTowardsZero(-1f),
            "MoveTowards(10, 4, 3)" => 10f.MoveTowards(4f, 3f),
            "MoveTowards(10, 4, 10)" => 10f.MoveTowards(4f, 10f),
            "MoveTowards(4, 10, 3)" => 4f.MoveTowards(10f, 3f),
            "ConvertRange(5, 0, 10, 100, 200)" => 5f.ConvertRange(0f, 10f, 100f, 200f),
            "ConvertRange(15, 0, 10, 100, 200)" => 15f.ConvertRange(0f, 10f, 100f, 200f),
            "ConvertRangeFrom01(0.25, 10, 20)" => 0.25f.ConvertRangeFrom01(10f, 20f),
            "NormalizeRange(12.5, 10, 20)" => 12.5f.NormalizeRange(10f, 20f),
            _ => 12.5f.ConvertRangeTo01(10f, 20f),
        };

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void A_result_within_the_engines_zero_tolerance_is_exactly_zero()
    {
        // Stepping from 6 to 3 times the smallest float leaves 3 times that float, which is not
        // zero by itself; the helper has to snap it to 0.
        var tiny = 3f * float.Epsilon;

        Assert.Equal(0f, (2f * tiny).MoveTowardsZero(tiny));
        Assert.Equal(0f, (-5f).MoveTowardsZero(5f));
        // 0 and -0 compare as equal, so the sign is checked separately.
        Assert.True(float.IsPositive(0f.MoveTowardsZero(1f)));
    }

    /// <summary>
    /// The int, float and double overloads must agree. Zero counts as unsigned and gets no plus.
    /// </summary>
    [Theory]
    [InlineData(3, "+3")]
    [InlineData(0, "0")]
    [InlineData(-2, "-2")]
    public void Positive_numbers_carry_a_plus_sign(int value, string expected)
    {
        Assert.Equal(expected, value.ToNumberWithSign());
        Assert.Equal(expected, ((float)value).ToNumberWithSign());
        Assert.Equal(expected, ((double)value).ToNumberWithSign());
    }

    /// <summary>
    /// NaN is not greater than zero and so gets no plus. Negative zero needs care because modern
    /// .NET prints it as "-0" by default.
    /// </summary>
    [Fact]
    public void Not_a_number_and_fractions_keep_their_default_text_and_negative_zero_is_plain_zero() =>
        Assert.Equal(
            ("NaN", "+1.5", "-0.25", "0", "0"),
            (float.NaN.ToNumberWithSign(), 1.5f.ToNumberWithSign(), (-0.25d).ToNumberWithSign(), (-0f).ToNumberWithSign(), (-0d).ToNumberWithSign()));

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void Lerping_to_the_end_lands_exactly_on_the_target_however_far_away(float t)
    {
        // Near 1e8 neighbouring floats are 8 apart, so start + (target - start) * 1 would give x =
        // 0 instead of 1. The helpers have to yield the target itself once t reaches 1.
        var start = new Vector3(1e8f, 0.1f, -7.3f);
        var target = new Vector3(1f, 0.3f, 0.001f);
        var transform = new GameObject("Mover").Transform;
        transform.Position = start;
        transform.LocalScale = start;

        Assert.Equal(target, transform.LerpPosition(target, t));
        // The first lerp already moved the transform, so it goes back to the start; otherwise the
        // local lerp would have no distance to cover. The scale is still at its start value.
        transform.Position = start;
        Assert.Equal(target, transform.LerpLocalPosition(target, t));
        Assert.Equal(target, transform.LerpLocalScale(target, t));
        Assert.Equal((target, target), (transform.LocalPosition, transform.LocalScale));
    }

    /// <summary>
    /// From 2 to 10 the span is 8, so 0.5 gives 2 + 4 = 6. Fractions above 1 act as 1 and give 10;
    /// those below 0 act as 0 and give 2.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 10f)]
    [InlineData(1f, 10f)]
    [InlineData(0.5f, 6f)]
    [InlineData(-1f, 2f)]
    public void Lerping_a_transform_clamps_the_fraction(float t, float expectedX)
    {
        var transform = new GameObject("Mover").Transform;
        transform.Position = new Vector3(2f, 4f, 0f);
        transform.LocalScale = new Vector3(2f);

        var moved = transform.LerpPosition(new Vector3(10f, 4f, 0f), t);
        transform.LerpLocalScale(new Vector3(10f), t);

        Assert.Equal(new Vector3(expectedX, 4f, 0f), moved);
        Assert.Equal(moved, transform.Position);
        Assert.Equal(new Vector3(expectedX), transform.LocalScale);
    }

    [Fact]
    public void Transform_helpers_replace_one_component_or_reset_position_and_rotation()
    {
        var parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(1f, 1f, 1f);
        var child = new GameObject("Child", parent).Transform;
        child.LocalPosition = new Vector3(3f, -4f, 5f);
        child.LocalRotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);

        // Local position goes from (3, -4, 5) to y = 7, then world x = 0 under a parent at 1 makes
        // local x = -1, then z moves from 5 to 3. Mixing up world and local space would show in x.
        child.SetLocalPosY(7f);
        child.SetWorldPosX(0f);
        child.MoveLocalZTowardsZero(2f);
        Assert.Equal(new Vector3(-1f, 7f, 3f), child.LocalPosition);

        // The world origin seen from a parent at (1, 1, 1) is (-1, -1, -1), which tells this reset
        // apart from the local one below.
        child.ResetWorldPosRot();
        Assert.Equal(new Vector3(-1f, -1f, -1f), child.LocalPosition);
        child.ResetLocalPosRot();
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (child.LocalPosition, child.LocalRotation));

        var target = Quaternion.CreateFromYawPitchRoll(2f, 0f, 0f);
        // A fraction of 3 is past the end, so the result is the target rotation itself and not a
        // turn beyond it.
        Assert.Equal(target, child.SlerpLocalRotation(target, 3f));
    }

    /// <summary>
    /// The second argument is a ready mask, not a layer number. 0b1010 and 0b1100 share only
    /// 0b1000, so the answer is false; an empty mask asks for nothing and is contained even in 0.
    /// </summary>
    [Theory]
    [InlineData(0b1010, 0, true)]
    [InlineData(0, 0, true)]
    [InlineData(0b1010, 0b1000, true)]
    [InlineData(0b1010, 0b1100, false)]
    public void ContainsLayerShifted_needs_every_bit_in_the_mask(int mask, int shifted, bool expected) => Assert.Equal(expected, mask.ContainsLayerShifted(shifted));

    /// <summary>
    /// C# uses only the low five bits of an int shift count, so layer 33 tests bit 1 and layer 32
    /// tests bit 0. With bit 31 the masked result is negative, so a check for "greater than zero"
    /// would miss it.
    /// </summary>
    [Theory]
    [InlineData(0b10, 1, true)]
    [InlineData(0b10, 33, true)]
    [InlineData(0b10, 32, false)]
    [InlineData(int.MinValue, 31, true)]
    public void ContainsLayerRaw_tests_the_bit_of_the_layer_mod_32(int mask, int layer, bool expected) => Assert.Equal(expected, mask.ContainsLayerRaw(layer));

    [Fact]
    public void Vector_and_colour_helpers_replace_or_keep_single_components()
    {
        var v = new Vector3(1f, 2f, 3f);

        Assert.Equal([new(9f, 2f, 3f), new(1f, 9f, 3f), new(1f, 2f, 9f), new(1f, 0f, 0f), new(0f, 2f, 0f), new(0f, 0f, 3f)],
            new[] { v.WithX(9f), v.WithY(9f), v.WithZ(9f), v.OnlyX(), v.OnlyY(), v.OnlyZ() });
        Assert.Equal(new Vector2(-1f, 0.5f), new Vector2(-3f, 0.5f).ClampNeg1Pos1());
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), Color.Red.WithAlpha(0.25f));

        var image = new GameObject("Image").AddComponent<Tinmarsh.Engine.UI.Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.SetColorAlpha(0.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.Color);
    }

    /// <summary>
    /// The argument is how many elements to keep, not how many to remove. The list is changed in
    /// place, and a limit above its length leaves it as it is.
    /// </summary>
    [Theory]
    [InlineData(6, 2, 2)]
    [InlineData(2, 5, 2)]
    [InlineData(3, 0, 0)]
    public void TrimEnd_keeps_the_first_elements(int count, int keep, int left)
    {
        var list = Enumerable.Range(0, count).ToList();

        list.TrimEnd(keep);

        Assert.Equal(Enumerable.Range(0, left), list);
    }

    /// <summary>
    /// Order is ignored but counts matter: 1, 1, 2 and 1, 2, 2 have the same length and the same
    /// distinct values, yet differ.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 2 }, new[] { 2, 1, 2 }, true)]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2, 2 }, false)]
    [InlineData(new[] { 1, 1, 2 }, new[] { 1, 2, 2 }, false)]
    [InlineData(new int[0], new int[0], true)]
    public void HasSameElementsWith_compares_as_multisets(int[] first, int[] second, bool expected) => Assert.Equal(expected, first.HasSameElementsWith(second));

    [Fact]
    public void List_helpers_wrap_pop_and_fail_on_empty_lists()
    {
        var list = new List<string> { "a", "b", "c" };

        // Index 2 is the last of three, so the next one wraps round to 0.
        Assert.Equal(0, list.GetNextIndexCircular(2));
        Assert.Equal("c", list.PopLast());
        Assert.Equal(["a", "b"], list);
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().PopLast());
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().GetRandomItem());
        Assert.Equal(["x", "x", "x"], "x".Repeat(3));
        Assert.Equal(["a", "c"], new[] { "a", null, "c" }.WhereNotNull());
    }

    [Fact]
    public void Maybe_helpers_treat_destroyed_objects_as_absent()
    {
        var go = new GameObject("Here");
        var transform = go.Transform;
        var gone = new GameObject("Gone");
        // Taken before the destruction, so the test holds references that are not null in C# but
        // belong to a destroyed object. A plain null check with ?. would not notice.
        var goneTransform = gone.Transform;
        EngineObject.DestroyImmediate(gone);

        Assert.Equal("Here", go.Maybe(g => g.Name, "none"));
        Assert.Equal("none", gone.Maybe(g => g.Name, "none"));
        Assert.Same(go, transform.MaybeGameObject());
        Assert.Null(goneTransform.MaybeGameObject());
        Assert.Same(transform, go.MaybeTransform());
        Assert.Null(gone.MaybeTransform());
        Assert.Same(transform, transform.MaybeGetComponent<Transform>());
        var runtimeType = typeof(Transform);
        Assert.Null(goneTransform.MaybeGetComponent(runtimeType));
        Assert.Same(transform, go.MaybeGetComponent(runtimeType));
    }

    [Fact]
    public void Component_look_ups_through_a_destroyed_component_or_nothing_find_nothing()
    {
        // The destroyed component's object lives on with another of its kind: asked through the destroyed one,
        // the helpers still answer none.
        var go = new GameObject("Lives on");
        var destroyed = go.AddComponent<Probe>();
        var live = go.AddComponent<Probe>();
        // Only this component goes; its object stays alive. As it was added first, the look-ups
        // below must pass over it to reach the live one.
        EngineObject.DestroyImmediate(destroyed);
        var runtimeType = typeof(Probe);

        Assert.Same(live, go.MaybeGetComponent<Probe>());
        Assert.Same(live, live.MaybeGetComponent<Probe>());
        Assert.Same(live, live.MaybeGetComponent(runtimeType));
        Assert.Same(go.Transform, live.MaybeTransform());
        Assert.Null(destroyed.MaybeGetComponent<Probe>());
        Assert.Null(destroyed.MaybeGetComponent(runtimeType));
        Assert.Null(destroyed.MaybeTransform());

        var gone = new GameObject("Gone");
        gone.AddComponent<Probe>();
        EngineObject.DestroyImmediate(gone);
        Assert.Null(gone.MaybeGetComponent<Probe>());
        Assert.Null(gone.MaybeGetComponent(runtimeType));

        // The declared types choose between the GameObject and Component overloads, and as
        // extension methods these can be called on null without throwing.
        GameObject? noObject = null;
        Component? noComponent = null;
        Assert.Null(noObject.MaybeGetComponent<Probe>());
        Assert.Null(noObject.MaybeGetComponent(runtimeType));
        Assert.Null(noComponent.MaybeGetComponent<Probe>());
        Assert.Null(noComponent.MaybeGetComponent(runtimeType));
    }

    /// <summary>
    /// A component type of its own, so a look-up can match only the instances the test added.
    /// </summary>
    private sealed class Probe : Component;
}
