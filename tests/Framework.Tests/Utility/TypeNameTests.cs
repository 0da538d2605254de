/*
 * Checks the text and reflection helpers: readable type names, cutting text at a phrase, object
 * summaries, joining values and finding a closed generic base class. The tests are tables of
 * inputs and exact results, and the small nested types at the end of the class exist only to
 * supply shapes for them. Changing a member of those types changes the expected text.
 */
using Tinmarsh.Orrery.Common.Core;
using Tinmarsh.Orrery.Common.Events;
using Tinmarsh.Orrery.Common.Utility;

namespace Tinmarsh.Orrery.Common.Tests.Utility;

public sealed class TypeNameTests
{
    /// <summary>
    /// Reflection gives a nested type its outer type's arguments too, so
    /// Outer&lt;int&gt;.Inner&lt;string&gt; lists both, and Flat shows a Boolean it doesn't declare
    /// itself. An open generic type shows its parameter name, T.
    /// </summary>
    public static TheoryData<Type, string> Names => new()
    {
        { typeof(int), "Int32" },
        { typeof(Plain), "Plain" },
        { typeof(Outer<int>.Inner<string>), "Inner<Int32, String>" },
        { typeof(Outer<bool>.Flat), "Flat<Boolean>" },
        { typeof(Dictionary<string, List<Outer<int>.Flat>>), "Dictionary<String, List<Flat<Int32>>>" },
        { typeof(EventBus<Plain>), "EventBus<Plain>" },
        { typeof(List<>), "List<T>" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Display_names_carry_generic_arguments_in_brackets_without_namespaces(Type type, string expected) =>
        Assert.Equal(expected, type.GetFormattedName());

    /// <summary>
    /// A phrase at the very start leaves an empty string, and a phrase that isn't found leaves the
    /// text whole.
    /// </summary>
    [Theory]
    [InlineData("Inner`1", "`", "Inner")]
    [InlineData("abc", "a", "")]
    [InlineData("abc", "x", "abc")]
    [InlineData("a.b.c", ".", "a")]
    public void Before_cuts_at_the_first_occurrence(string text, string phrase, string expected) => Assert.Equal(expected, text.Before(phrase));

    /// <summary>
    /// Each line ends with a line break, the last one included, and a value without members gives
    /// an empty string. A null value leaves nothing after the colon, as with Text.
    /// </summary>
    public static TheoryData<object, string> Summaries => new()
    {
        { new MoneyStackStartEvent(120), "Money: 120\n" },
        { new Nothing(), "" },
        { new Mixed { Field = "f" }, "Flag: True\nText: \nShared: 3\nField: f\n" },
    };

    [Theory]
    [MemberData(nameof(Summaries))]
    public void Summaries_list_properties_then_fields_one_line_each(object value, string expected) => Assert.Equal(expected, value.ToObjectSummaryString());

    /// <summary>
    /// The search includes the type itself, as the second row shows, and then follows base classes.
    /// Interfaces aren't searched, and no match gives null.
    /// </summary>
    public static TheoryData<Type, Type, Type?> Ancestors => new()
    {
        { typeof(SomeModule), typeof(SingletonModule<>), typeof(SingletonModule<SomeModule>) },
        { typeof(SingletonModule<SomeModule>), typeof(SingletonModule<>), typeof(SingletonModule<SomeModule>) },
        { typeof(SomeModule), typeof(IEquatable<>), null },
        { typeof(Plain), typeof(SingletonModule<>), null },
    };

    [Theory]
    [MemberData(nameof(Ancestors))]
    public void The_closed_generic_ancestor_is_found_on_the_base_class_chain_only(Type type, Type open, Type? expected)
    {
        // The return value and the out value must agree: false always comes with null.
        Assert.Equal(expected is not null, type.TryGetClosedGenericAncestorType(open, out var found));
        Assert.Equal(expected, found);
    }

    [Theory]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 4 }, "4")]
    [InlineData(new[] { 1, 2, 3 }, "1, 2, 3")]
    public void JoinToString_puts_the_separator_between_neighbours_only(int[] values, string expected) => Assert.Equal(expected, values.JoinToString(", "));

    [Fact]
    public void Utils_names_a_type_argument_the_same_way() => Assert.Equal("Inner<Int32, String>", Utils.GetFormattedName<Outer<int>.Inner<string>>());

    public sealed class Plain;

    public sealed class Outer<T>
    {
        public sealed class Inner<TInner>;

        public sealed class Flat;
    }

    private readonly record struct MoneyStackStartEvent(int Money);

    private readonly record struct Nothing;

    /// <summary>
    /// Covers the kinds of member the summary must tell apart. The public static field is listed,
    /// the internal property is not, and properties come before fields.
    /// </summary>
    private sealed class Mixed
    {
        public static int Shared = 3;

        public string? Field;

        public bool Flag => true;

        public string? Text => null;

        internal int Hidden => 1;
    }

    /// <summary>
    /// Passing itself as the type argument gives it the closed base
    /// SingletonModule&lt;SomeModule&gt; that the ancestor rows expect.
    /// </summary>
    private sealed class SomeModule : SingletonModule<SomeModule>;
}
