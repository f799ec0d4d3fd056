/*
 * Checks waits and coroutines that are started from static or shared objects and not from a
 * component. Each test creates a Scene first, because DelayedTask and CoroutineManager are given
 * none, and then moves time on by stepping that scene with chosen frame lengths. Handlers record
 * their calls, which shows on which frame and in which order they ran.
 */
using FrameWork;
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Framework;

public class DelayedTaskTests
{
    /// <summary>
    /// An empty component, there only to be destroyed while a task is waiting.
    /// </summary>
    sealed class Owner : Component { }

    [Fact]
    public void The_handler_runs_once_when_the_game_time_is_over_even_if_its_owner_is_gone()
    {
        var s = new Scene { ThrowExceptions = true };
        var owner = new Node("owner").AddComponent<Owner>();
        var calls = new List<(bool byHand, double at)>();
        var task = DelayedTask.Run(0.5f, byHand => calls.Add((byHand, s.Time.GameTimeSeconds)));
        // Run was given only a time and a handler, so destroying this node does not end the wait.
        Node.Destroy(owner.Node);
        Assert.True(task.IsRunning);

        // Three frames make 0.375 s and the fourth makes exactly 0.5 s. Steps of 0.125 are exact
        // in binary, so the recorded time can be compared without a tolerance.
        s.Run(3, 0.125f);
        Assert.Empty(calls);
        s.Step(0.125f);
        Assert.Equal(new[] { (false, 0.5) }, calls);
        Assert.False(task.IsRunning);
        s.Run(10, 0.125f);
        Assert.Single(calls);
        task.Stop(); // after it ran: nothing happens
    }

    [Fact]
    public void Game_time_drives_the_wait_so_time_scale_zero_holds_it()
    {
        var s = new Scene { ThrowExceptions = true };
        int calls = 0;
        DelayedTask.Run(0.25f, _ => calls++);
        s.Time.TimeScale = 0;
        s.Run(60, 1 / 60f);
        Assert.Equal(0, calls);
        // Each frame now adds 0.125 * 0.5 = 0.0625 s, so the fourth one reaches 0.25 s. The 60
        // frames at scale zero added nothing.
        s.Time.TimeScale = 0.5f;
        s.Run(3, 0.125f); // 0.1875 s of game time
        Assert.Equal(0, calls);
        s.Step(0.125f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_stopped_task_never_calls_its_handler()
    {
        var s = new Scene { ThrowExceptions = true };
        int calls = 0;
        // Adding 100 makes a wrong call stand out as 101, while the kept task proves that the time
        // did run out.
        var stopped = DelayedTask.Run(0.1f, _ => calls += 100);
        var kept = DelayedTask.Run(0.1f, _ => calls++);
        s.Step(0.05f);
        stopped.Stop();
        stopped.Stop();
        Assert.False(stopped.IsRunning);
        s.Run(10, 0.05f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void CoroutineManager_runs_and_stops_routines_for_callers_that_are_not_components()
    {
        var s = new Scene { ThrowExceptions = true };
        int ticks = 0;
        System.Collections.IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var r = CoroutineManager.Instance.StartCor(Tick());
        s.Run(3, 1 / 60f);
        CoroutineManager.Instance.StopCor(r);
        int at = ticks;
        s.Run(3, 1 / 60f);
        // StartCor runs the routine up to its first yield at once, which is one tick, and the
        // three frames add three more.
        Assert.Equal(4, at);
        Assert.Equal(at, ticks);
    }

    [Fact]
    public void Fired_waits_run_on_the_same_frames_in_the_same_order_as_run_ones_and_are_reused()
    {
        var s = new Scene { ThrowExceptions = true };
        var order = new List<string>();
        DelayedTask.Run(0.25f, _ => order.Add("run 0.25"));
        DelayedTask.Fire(0.25f, _ => order.Add("fire 0.25"));
        DelayedTask.Fire(0f, "state", o => order.Add("fire 0 " + o));
        DelayedTask.Run(0f, _ => order.Add("run 0"));
        Assert.Empty(order); // a wait of 0 still runs on the next frame
        s.Step(0.125f);
        // Waits due on the same frame run in the order they were started, whether by Run or Fire.
        Assert.Equal(new[] { "fire 0 state", "run 0" }, order);
        s.Step(0.125f);
        Assert.Equal(new[] { "fire 0 state", "run 0", "run 0.25", "fire 0.25" }, order);

        // a handler that fires a new wait: it runs a frame later, and warm waits make no garbage
        int calls = 0;
        // Declared before it is assigned because the lambda passes itself on to the next Fire.
        Action<bool>? again = null;
        again = _ => { if (++calls < 40) DelayedTask.Fire(0.05f, again!); };
        DelayedTask.Fire(0.05f, again);
        // These frames let first-time allocations happen before the count is taken.
        s.Run(10, 1 / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Run(60, 1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A wait of 0.05 s takes about three frames, so 70 frames give about 23 calls. Staying
        // below 40 shows that the chain was still firing while allocations were measured.
        Assert.InRange(calls, 20, 39);
    }
}
