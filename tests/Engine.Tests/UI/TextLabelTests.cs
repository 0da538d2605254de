/*
 * Checks that TextLabel.SetNumber shows a number with optional prefix and suffix, replaces earlier
 * text and allocates nothing when called repeatedly. The results are read through Characters and
 * Text, which must agree.
 */
using System.Numerics;
using Tinmarsh.Engine.Core;
using Tinmarsh.Engine.Hosting;
using Tinmarsh.Engine.UI;
using static Tinmarsh.Engine.Tests.UI.UiFixtures;

namespace Tinmarsh.Engine.Tests.UI;

public sealed class TextLabelTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0, null, null, "0")]
    [InlineData(31, null, "%", "31%")]
    [InlineData(-12, "$", null, "$-12")]
    [InlineData(int.MinValue, "<", ">", "<-2147483648>")]
    public void SetNumberShowsPrefixNumberAndSuffix(int value, string? prefix, string? suffix, string expected)
    {
        var label = Element(ScreenCanvas().Transform, new Vector2(100, 40)).GameObject.AddComponent<TextLabel>();
        label.Text = "before";

        label.SetNumber(value, prefix, suffix);

        Assert.Equal(expected, label.Characters.ToString());
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void CountingEveryFrameAllocatesNothingAndCopiesKeepTheNumber()
    {
        var template = GameObject.CreateTemplateRoot("Counter");
        var label = template.AddComponent<TextLabel>();
        label.SetNumber(5, "$");
        // One full round before measuring keeps first-use allocations out of the count.
        _ = label.Characters;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            label.SetNumber(i, "$");
            _ = label.Characters;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var version = label.TextVersion;
        // The loop ended on 999 with the same prefix, so this sets what is already shown and must
        // not raise the version.
        label.SetNumber(999, "$");
        Assert.Equal(version, label.TextVersion);

        // Text was neither set nor read on the template, so the copy must carry the number and
        // prefix themselves.
        var copy = EngineObject.Instantiate(template).GetComponent<TextLabel>()!;
        Assert.Equal("$999", copy.Text);
    }
}
