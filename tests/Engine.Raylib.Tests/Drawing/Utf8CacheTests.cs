/*
 * Checks that Utf8Cache keys its encoded text on owner and version, and hands it out as
 * zero-terminated lines walked with NextLine.
 */
using System.Runtime.InteropServices;
using Tinmarsh.Engine.Raylib.Drawing;

namespace Tinmarsh.Engine.Raylib.Tests.Drawing;

public sealed unsafe class Utf8CacheTests
{
    [Fact]
    public void Text_is_encoded_once_per_version_and_split_into_lines()
    {
        using var cache = new Utf8Cache();
        var owner = new object();

        var first = cache.Get(owner, 1, "Score 10\n€ 5", out var lines);
        Assert.Equal(2, lines);
        Assert.Equal("Score 10", Read(first));
        Assert.Equal("€ 5", Read(Utf8Cache.NextLine(first)));

        // Same owner and version: the stored bytes come back and the text passed is not read again.
        var again = cache.Get(owner, 1, "ignored", out lines);
        // Comparing addresses shows that the same buffer came back, which equal text alone would
        // not.
        Assert.Equal((nint)first, (nint)again);
        Assert.Equal(("Score 10", 2), (Read(again), lines));

        // The new version must replace the text, and with more bytes than the first one took.
        var changed = cache.Get(owner, 2, "a much longer line than the one before it", out lines);
        Assert.Equal(("a much longer line than the one before it", 1), (Read(changed), lines));
        Assert.Equal(("", 1), (Read(cache.Get(new object(), 0, "", out lines)), lines));
    }

    /// <summary>
    /// Reads up to the first zero byte, so "Score 10" matches only if the line ends there.
    /// </summary>
    private static string Read(byte* text) => Marshal.PtrToStringUTF8((nint)text)!;
}
