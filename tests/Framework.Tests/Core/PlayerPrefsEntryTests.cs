/*
 * Checks the typed preference entries: they give a default until written, a write makes HasValue
 * true even when it stores the default, and Delete undoes it. Bind turns an entry of the requested
 * type into four delegates over boxed values, so one theory body serves int, float, string and
 * bool. The other tests compare the entries on PlayerPrefsGateway with the integers held in
 * PlayerPrefs, going in through one side and reading from the other.
 */
using Tinmarsh.Engine.Prefs;
using Tinmarsh.Orrery.Common.Core;

namespace Tinmarsh.Orrery.Common.Tests.Core;

public sealed class PlayerPrefsEntryTests : FrameworkTest
{
    private const string Key = "Test__Entry";

    public static TheoryData<string, object, object> Entries => new()
    {
        { "int", 0, -42 },
        { "float", 0f, 2.5f },
        { "string", "", "saved" },
        { "bool", false, true },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void An_entry_reads_its_default_until_written_and_again_after_Delete(string kind, object absent, object written)
    {
        var (hasValue, read, write, delete) = Bind(kind);

        // The values are compared boxed, so the type counts too: a float row needs 0f, because a
        // boxed int 0 does not equal a boxed float 0.
        Assert.Equal((false, absent), (hasValue(), read()));
        write(written);
        Assert.Equal((true, written), (hasValue(), read()));
        delete();
        Assert.Equal((false, absent), (hasValue(), read()));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_bool_is_stored_as_the_integer_1_or_0_under_its_key(bool value, int stored)
    {
        PlayerPrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Value = value;

        // The default of -1 matches neither row, so a missing key fails the test instead of
        // passing as a stored 0.
        Assert.Equal(stored, PlayerPrefs.GetInt("Tinmarsh.Orrery.Common__DidCompleteAtLeastOnce", defaultValue: -1));
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void Any_non_zero_integer_under_a_bool_key_reads_as_true(int stored, bool expected)
    {
        PlayerPrefs.SetInt(Constants.PlayerPrefsKeys.DidCompleteAtLeastOnce, stored);

        Assert.Equal(expected, PlayerPrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Value);
    }

    [Fact]
    public void The_level_entries_use_the_framework_keys_and_start_empty()
    {
        var last = PlayerPrefsGateway.LevelManagement.LastSuccessfulLevelIndex;
        var done = PlayerPrefsGateway.LevelManagement.DidCompleteAtLeastOnce;

        Assert.Equal("Tinmarsh.Orrery.Common__LastSuccessfulLevelIndex", last.Key);
        Assert.Equal("Tinmarsh.Orrery.Common__DidCompleteAtLeastOnce", done.Key);
        Assert.Equal((false, 0, false, false), (last.HasValue, last.Value, done.HasValue, done.Value));

        // Writing 0, the same as the default, must still create the key: HasValue tells whether
        // something is stored, not whether it differs from the default.
        last.Value = 0;
        Assert.True(last.HasValue);
        Assert.Equal(0, PlayerPrefs.GetInt(last.Key, defaultValue: -1));
    }

    private static (Func<bool> HasValue, Func<object> Read, Action<object> Write, Action Delete) Bind(string kind)
    {
        switch (kind)
        {
            case "int":
                var i = new PlayerPrefsEntryInt(Key);
                return (() => i.HasValue, () => i.Value, v => i.Value = (int)v, i.Delete);
            case "float":
                var f = new PlayerPrefsEntryFloat(Key);
                return (() => f.HasValue, () => f.Value, v => f.Value = (float)v, f.Delete);
            case "string":
                var s = new PlayerPrefsEntryString(Key);
                return (() => s.HasValue, () => s.Value, v => s.Value = (string)v, s.Delete);
            // Takes "bool", and would take an unknown kind as well.
            default:
                var b = new PlayerPrefsEntryBool(Key);
                return (() => b.HasValue, () => b.Value, v => b.Value = (bool)v, b.Delete);
        }
    }
}
