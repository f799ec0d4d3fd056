using Haymaker.Desktop;
using Haymaker.Engine;

namespace Haymaker.Tests.Desktop;

public class DesktopAppTests
{
    // Like the level controller: switches the log off as it starts, then keeps talking.
    sealed class Quietener : Component
    {
        protected internal override void Start() => Log.Enabled = false;
        protected internal override void Update() => Log.Info("still talking");
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Verbose_keeps_log_lines_printed_after_the_game_switches_the_log_off(bool verbose, int printed)
    {
        SceneCatalog.Register("quiet-test", _ =>
        {
            var s = new Scene("quiet-test") { ThrowExceptions = true };
            new Node("q").AddComponent<Quietener>();
            return s;
        });
        var lines = new List<string>();
        var before = Log.Output;
        Log.Output = (_, m) => { lock (lines) lines.Add(m); };
        try
        {
            var args = new List<string> { "--headless", "--frames", "2", "--scene", "quiet-test" };
            if (verbose) args.Add("--verbose");
            Assert.True(LaunchOptions.TryParse(args.ToArray(), out var o, out _));
            Assert.Equal(0, DesktopApp.Run(o));
        }
        finally
        {
            Log.Output = before;
            Log.Enabled = true;
        }
        lock (lines) Assert.Equal(printed, lines.Count(l => l == "still talking"));
    }
}
