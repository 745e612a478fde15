namespace Zephyrine.Engine.Tests.Core;

public class StaticResetTests
{
    [Fact]
    public void A_reset_for_the_next_runtime_runs_once_and_a_permanent_one_at_every_reset_in_the_order_they_came()
    {
        Runtime.Reset();
        var journal = new List<string>();
        bool listening = true;
        // The permanent reset stays for the rest of the process: it writes only while this test listens.
        Runtime.RegisterPermanentStaticReset(() => { if (listening) journal.Add("permanent"); });
        Runtime.RegisterStaticReset(() => journal.Add("next only"));
        try
        {
            Runtime.Reset();
            Assert.Equal(new[] { "permanent", "next only" }, journal);

            journal.Clear();
            Runtime.Reset();
            Runtime.Reset();
            Assert.Equal(new[] { "permanent", "permanent" }, journal);
        }
        finally { listening = false; }
    }
}
