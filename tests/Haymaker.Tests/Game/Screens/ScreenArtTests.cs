/*
 * Builds the screens listed in ScreenArt.Names and checks that they are complete: no logged
 * errors, a picture for their images and a translation pair for each label. Names feeds the list
 * to the theory, so a name added there gets its own case. The other tests cover registration by
 * several threads into one ResourceLibrary and the reuse of an open screen.
 */
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Tests.Game.Screens;

public class ScreenArtTests : IDisposable
{
    readonly ScreenWorld w = new();

    public void Dispose() => w.Dispose();

    public static TheoryData<string> Names => new(ScreenArt.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_screen_builds_with_all_its_sprites_and_every_label_has_both_languages(string name)
    {
        var node = FrameWork.ObjectPool.Instance.Create(ScreenArt.Folder + name, w.PanelParent);
        Assert.NotNull(node);
        w.Run(0.1f);
        Assert.Empty(w.Data.Log.Errors);

        var pairs = w.Game.translationManager.translationArray;
        // Inactive nodes are included, since labels on hidden panels need a translation as well.
        foreach (var ui in node!.GetComponentsInChildren<UIText>(includeInactive: true))
        {
            var text = ui.Node.GetComponent<Text>()!.Content;
            // Matching either language keeps the test independent of which one is showing.
            Assert.True(pairs.Any(p => p.CN == text || p.EN == text), $"'{text}' on {ui.Node.Path} has no translation pair");
        }
        // Every picture the layout names was found.
        foreach (var img in node.GetComponentsInChildren<Image>(includeInactive: true))
            if (img.Sprite == null) Assert.True(img.Color.A < 0.05f || img.Node.Name is "Icon" or "Shade" or "ScreenText", $"{img.Node.Path} has no picture");
    }

    [Fact]
    public void Threads_that_share_a_library_find_every_screen_as_soon_as_their_registration_returns()
    {
        // A race shows up only in some runs, so it is tried 50 times, each with a new, empty
        // library.
        for (int round = 0; round < 50; round++)
        {
            var lib = new ResourceLibrary();
            var missing = new System.Collections.Concurrent.ConcurrentBag<string>();
            using var go = new ManualResetEventSlim();
            var threads = new Thread[6];
            for (int t = 0; t < threads.Length; t++)
            {
                threads[t] = new Thread(() =>
                {
                    // Each thread has its own TestRun but shares lib. The event holds the threads
                    // back, so that their Ensure calls overlap.
                    using var run = new TestRun(r => r.Resources = lib);
                    go.Wait();
                    // When Ensure returns, the names must already be there; returning while
                    // another thread is still registering would put names into missing.
                    ScreenArt.Ensure();
                    foreach (var name in ScreenArt.Names)
                        if (!lib.Exists(ScreenArt.Folder + name)) missing.Add(name);
                });
                threads[t].Start();
            }
            go.Set();
            foreach (var th in threads) th.Join();
            Assert.Empty(missing);
        }
    }

    [Fact]
    public void Opening_a_screen_twice_gives_the_one_screen()
    {
        var a = w.Open("MainUI");
        var b = w.Open("MainUI");
        Assert.Same(a, b);
        Assert.Single(w.PanelParent.Children);
    }
}
