/*
 * Checks that KeyBindings holds one action and one description per key, so a later Bind replaces
 * the earlier one, and that Unbind affects only its own key.
 */
using Tinmarsh.Engine.Input;

namespace Tinmarsh.Engine.Tests.Input;

public sealed class KeyBindingsTests
{
    [Fact]
    public void A_binding_is_replaced_by_the_next_one_for_its_key_and_unbinding_leaves_the_others()
    {
        var calls = new List<string>();
        var keys = new KeyBindings()
            .Bind(Key.R, "restart", () => calls.Add("host R"))
            .Bind(Key.Escape, "quit", () => calls.Add("quit"))
            .Bind(Key.R, "restart the level", () => calls.Add("game R"));

        Assert.True(keys.TryGet(Key.R, out var restart));
        restart();
        Assert.True(keys.Unbind(Key.Escape));
        // The second call finds nothing left and answers false instead of throwing.
        Assert.False(keys.Unbind(Key.Escape));
        Assert.False(keys.TryGet(Key.Escape, out _));
        Assert.False(keys.TryGet(Key.P, out _));

        Assert.Equal(["game R"], calls);
        Assert.Equal([(Key.R, "restart the level")], keys.Describe());
    }
}
