/*
 * Runs BurstRehearsal on the real content, in a thread that is joined before its result is read,
 * and on a missing folder, where it must return false instead of throwing.
 */
namespace Sappers.Tests.Crowd;

public class BurstRehearsalTests
{
    [Fact]
    public void The_start_up_rehearsal_walks_a_soldier_through_a_gate_on_a_thread_of_its_own()
    {
        bool rehearsed = false;
        var thread = new Thread(() => rehearsed = BurstRehearsal.Run(TestWorld.ContentDirectory));
        thread.Start();
        thread.Join();

        Assert.True(rehearsed, "the soldier's copies did not all join the simulation");
    }

    [Fact]
    public void A_rehearsal_that_cannot_read_its_content_fails_quietly()
    {
        Assert.False(BurstRehearsal.Run(Path.Combine(TestWorld.ContentDirectory, "no-such-folder")));
    }
}
