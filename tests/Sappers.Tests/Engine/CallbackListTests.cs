/*
 * Pins down what CallbackList does when it is changed while it is being called, and which entry a
 * removal takes. Invoke calls the entries present when it began, so removals, additions and Clear
 * made by a callback show only in calls begun later, nested ones included. Listeners write their
 * names into a shared list of strings, and the tests compare that list with the expected order.
 * The last test checks long random runs against a plain List.
 */
using Sappers.Engine;

namespace Sappers.Tests.Engine;

public class CallbackListTests
{
    /// <summary>
    /// Each mention of Hear makes a new delegate, but delegates with the same target and method are
    /// equal, so RemoveListener finds the binding without the caller keeping it.
    /// </summary>
    sealed class Listener(List<string> heard, string name)
    {
        public string Name => name;
        public void Hear() => heard.Add(name);
    }

    [Fact]
    public void Every_entry_present_when_the_call_began_is_called_once_in_order_whatever_the_entries_remove_meanwhile()
    {
        var heard = new List<string>();
        var list = new CallbackList();
        var (a, c) = (new Listener(heard, "a"), new Listener(heard, "c"));
        // Declared before it is assigned because the lambda removes itself through this variable.
        Action? b = null;
        // b takes itself and c out during the call, and adds d: c is still called this time, d is not.
        b = () => { heard.Add("b"); list.RemoveListener(b!); list.RemoveListener(c.Hear); list.AddListener(() => heard.Add("d")); };
        list.AddListener(a.Hear);
        list.AddListener(b);
        list.AddListener(c.Hear);

        list.Invoke();
        Assert.Equal(new[] { "a", "b", "c" }, heard);
        // What remains is a and the added d.
        Assert.Equal(2, list.Count);

        heard.Clear();
        list.Invoke();
        Assert.Equal(new[] { "a", "d" }, heard);
    }

    [Fact]
    public void Removing_takes_out_the_last_identical_binding_so_a_callback_added_twice_can_be_taken_out_entirely()
    {
        var heard = new List<string>();
        var (x, y) = (new Listener(heard, "x"), new Listener(heard, "y"));
        var list = new CallbackList();
        list.AddListener(x.Hear);
        list.AddListener(y.Hear);
        list.AddListener(x.Hear);

        list.RemoveListener(x.Hear);
        list.Invoke();
        Assert.Equal(new[] { "x", "y" }, heard);

        // The list holds x, y here. The first removal takes the remaining x, and the second finds
        // none and changes nothing.
        list.RemoveListener(x.Hear);
        list.RemoveListener(x.Hear);
        heard.Clear();
        list.Invoke();
        Assert.Equal(new[] { "y" }, heard);
    }

    [Fact]
    public void A_call_made_from_inside_a_call_skips_what_was_removed_before_it_began_while_the_outer_call_still_reaches_it()
    {
        var heard = new List<string>();
        var list = new CallbackList<int>();
        var victim = new Listener(heard, "victim");
        // Kept in a variable so that the very delegate that was added can be removed.
        Action<int> hear = _ => victim.Hear();
        list.AddListener(depth =>
        {
            heard.Add("outer" + depth);
            // Ends the nesting at depth 1. The inner call finds hear already removed and records
            // only "outer1"; the outer call, begun before the removal, then goes on to the victim.
            if (depth > 0) return;
            list.RemoveListener(hear);
            list.Invoke(depth + 1);
        });
        list.AddListener(hear);

        list.Invoke(0);
        Assert.Equal(new[] { "outer0", "outer1", "victim" }, heard);
        Assert.Equal(1, list.Count);
    }

    [Fact]
    public void Clearing_during_a_call_lets_the_call_finish_and_leaves_the_list_empty()
    {
        var heard = new List<string>();
        var list = new CallbackList();
        list.AddListener(() => { heard.Add("first"); list.Clear(); });
        list.AddListener(() => heard.Add("second"));
        list.Invoke();
        list.Invoke();
        Assert.Equal(new[] { "first", "second" }, heard);
        Assert.Equal(0, list.Count);
    }

    /// <summary>
    /// A crowd's worth of listeners, some bound twice, added and removed in a random order with calls between: the
    /// list always calls what a plain list with "take out the last identical one" would, in the same order.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(3000)]
    public void A_list_of_any_length_calls_what_a_plain_list_would_after_any_adds_and_removes(int listeners)
    {
        var heard = new List<string>();
        var pool = Enumerable.Range(0, listeners).Select(i => new Listener(heard, "n" + i)).ToList();
        var list = new CallbackList();
        var model = new List<Listener>();
        // A fixed seed, so a run makes the same choices each time on the same runtime.
        var random = new Random(7);
        for (int round = 0; round < 6; round++)
        {
            for (int k = 0; k < listeners; k++)
            {
                var l = pool[random.Next(pool.Count)];
                // About one draw in three tries to remove, and only a listener that is present.
                // Adds therefore outnumber removals, and repeated draws bind some listeners more
                // than once.
                if (random.Next(3) == 0 && model.Contains(l))
                {
                    list.RemoveListener(l.Hear);
                    model.RemoveAt(model.LastIndexOf(l));
                }
                else
                {
                    list.AddListener(l.Hear);
                    model.Add(l);
                }
            }
            // Only the record is cleared; the list and its model carry on growing from round to
            // round.
            heard.Clear();
            list.Invoke();
            Assert.Equal(model.Select(l => l.Name), heard);
            Assert.Equal(model.Count, list.Count);
        }
    }
}
