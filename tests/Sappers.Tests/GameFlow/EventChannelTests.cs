/*
 * Covers the event channels, the float reference and the debug tester. Listener puts a named
 * GameEventListener on a channel, and its response adds the name to a shared list, so one
 * comparison of that list proves who was called, how often and in what order.
 */
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.GameFlow;

public class EventChannelTests
{
    static GameEventListener Listener(Runtime r, GameEvent channel, string name, List<string> heard, Action<GameEventListener>? extra = null)
    {
        var o = new SceneObject(name);
        var l = o.AddComponent<GameEventListener>();
        // The channel must be set before the object joins the scene, because joining registers the
        // listener; the tests raise events without running a frame.
        l.gameEvent = channel;
        l.response.AddListener(_ => { heard.Add(name); extra?.Invoke(l); });
        r.Scene.Add(o);
        return l;
    }

    [Fact]
    public void Listeners_are_called_last_registered_first_and_one_may_disable_itself_during_the_raise()
    {
        var r = TestWorld.New();
        var channel = new GameEvent();
        var heard = new List<string>();
        Listener(r, channel, "A", heard);
        Listener(r, channel, "B", heard);
        Listener(r, channel, "C", heard, self => self.Enabled = false);

        // The first raise gives C, B, A. C disables itself while it is being called, yet B and A
        // are still reached, and the second raise gives only B, A.
        channel.RaiseEvent();
        channel.RaiseEvent();
        Assert.Equal(new[] { "C", "B", "A", "B", "A" }, heard);
    }

    [Fact]
    public void A_double_registration_hears_twice_until_one_unregister_and_a_destroyed_listener_hears_nothing()
    {
        var r = TestWorld.New();
        var channel = new GameEvent();
        var heard = new List<string>();
        var a = Listener(r, channel, "A", heard);
        // Listener has already registered it once, so the first raise is heard twice. Unregister
        // removes one entry, leaving one call, and destroying the object removes the last: 2 + 1 +
        // 0 = 3.
        channel.Register(a);
        channel.RaiseEvent();
        channel.Unregister(a);
        channel.RaiseEvent();
        SceneObject.DestroyNow(a.SceneObject);
        channel.RaiseEvent();
        Assert.Equal(new[] { "A", "A", "A" }, heard);
    }

    [Fact]
    public void A_float_reference_reads_its_constant_or_the_shared_variable()
    {
        var reference = new FloatReference();
        Assert.Equal(0f, (float)reference);
        // A new reference uses its constant until useConstant is cleared; setting the variable
        // alone is not enough.
        reference.constantValue = 2.5f;
        Assert.Equal(2.5f, reference.value);
        reference.variable = new FloatVariable { value = 7 };
        reference.useConstant = false;
        Assert.Equal(7f, (float)reference);
        Assert.Equal(3f, new FloatReference(3f).value);
    }

    [Theory]
    [InlineData(true, new[] { "click", "complete" })]
    [InlineData(false, new string[0])]
    public void The_tester_raises_click_on_a_press_and_otherwise_level_complete_on_space_only_with_the_debug_inputs(bool debugInputs, string[] expected)
    {
        var input = new ScriptedInput();
        var r = TestWorld.New(input, debugInputs: debugInputs);
        var click = new GameEvent();
        var complete = new GameEvent();
        var heard = new List<string>();
        Listener(r, click, "click", heard);
        Listener(r, complete, "complete", heard);
        var tester = r.Scene.Create("tester").AddComponent<Tester>();
        tester.clickEvent = click;
        tester.levelCompleteEvent = complete;
        // Four frames: idle, press together with Space, Space alone, idle. The press wins in the
        // second, so complete is heard only from the third.
        input.Idle().Enqueue(new InputFrame { down = true, held = true, keys = new[] { Key.Space } }).Key(Key.Space).Idle();
        r.Run(4);
        Assert.Equal(expected, heard);
    }
}
