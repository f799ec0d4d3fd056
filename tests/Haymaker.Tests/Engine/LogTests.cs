/*
 * Checks where Log sends a message: UseOutput puts an output in charge on the calling thread and
 * returns a handle, and disposing the handle takes that output out again, leaving CurrentOutput at
 * Log.Output once none is left.
 */
using Haymaker.Engine;

namespace Haymaker.Tests.Engine;

public class LogTests
{
    [Fact]
    public void A_thread_s_own_output_prints_only_its_lines_and_ends_when_disposed()
    {
        var mine = new List<string>();
        var elsewhere = new List<string>();
        using (Log.UseOutput((_, m) => mine.Add(m)))
        {
            Log.Info("here");
            var t = new Thread(() =>
            {
                using (Log.UseOutput((_, m) => elsewhere.Add(m))) Log.Warning("there");
            });
            t.Start();
            t.Join();
            // Switched back on before the block ends, since later messages would be muted as well.
            Log.Enabled = false;
            Log.Info("muted");
            Log.Enabled = true;
        }
        Assert.Equal(new[] { "here" }, mine);
        Assert.Equal(new[] { "there" }, elsewhere);
        Assert.Same(Log.Output, Log.CurrentOutput);
    }

    [Fact]
    public void Outputs_ended_out_of_order_leave_the_latest_still_in_use_in_charge()
    {
        var a = new List<string>();
        var b = new List<string>();
        var useA = Log.UseOutput((_, m) => a.Add(m));
        var useB = Log.UseOutput((_, m) => b.Add(m));
        // Ends the older output while the newer is in use. This must not bring back a or unseat b,
        // so both messages go to b.
        useA.Dispose();
        Log.Info("one");
        useA.Dispose(); // twice: no harm
        Log.Info("two");
        useB.Dispose();
        Assert.Equal(Array.Empty<string>(), a);
        Assert.Equal(new[] { "one", "two" }, b);
        Assert.Same(Log.Output, Log.CurrentOutput);
    }
}
