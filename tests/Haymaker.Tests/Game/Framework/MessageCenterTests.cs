/*
 * Drives the message bus through posting, delivery, delays and registration, with receivers that
 * write to a shared journal whose order is what the tests compare. A posted record waits in
 * m_temp_messages until a pass takes it into m_messages and delivers it once its time has run out.
 * A pass runs on each Scene.Step or on a direct call of handle_message. The scene has to exist
 * before MessageCenter.Instance is read, because the bus belongs to the active scene.
 */
using FrameWork;
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Framework;

public class MessageCenterTests
{
    // Writes "id:type" for every record it sees; an optional reaction runs on each one.
    sealed class Receiver(string id, List<string> journal) : IMessage
    {
        public Action<s_message>? OnMessage;
        public void message(s_message message)
        {
            // Written before the reaction runs, so a receiver that throws still leaves its entry,
            // and whatever the reaction sets off is journalled after it.
            journal.Add(id + ":" + message.m_type);
            OnMessage?.Invoke(message);
        }
    }

    static (Scene, MessageCenter, List<string>) NewBus()
    {
        var s = new Scene { ThrowExceptions = true };
        return (s, MessageCenter.Instance, new List<string>());
    }

    static s_message Msg(string type, float time = 0) => new() { m_type = type, time = time };

    [Fact]
    public void Records_of_a_frame_reach_every_receiver_in_posting_then_registration_order()
    {
        var (s, bus, j) = NewBus();
        bus.add_handle(new Receiver("a", j));
        bus.add_handle(new Receiver("b", j));
        bus.add_message(Msg("one"));
        bus.m_temp_messages.Add(Msg("two")); // a direct append is the same as posting
        Assert.Empty(j);
        s.Step(1 / 60f);
        Assert.Equal(new[] { "a:one", "b:one", "a:two", "b:two" }, j);
        s.Step(1 / 60f);
        Assert.Equal(4, j.Count); // delivered records are dropped
    }

    [Fact]
    public void A_record_posted_during_delivery_waits_for_the_next_pass()
    {
        var (s, bus, j) = NewBus();
        var a = new Receiver("a", j);
        // The reply lands in the incoming list while the pass is working on "ping" and "later", so
        // it can't overtake "later".
        a.OnMessage = m => { if (m.m_type == "ping") bus.add_message(Msg("pong")); };
        bus.add_handle(a);
        bus.add_handle(new Receiver("b", j));
        bus.add_message(Msg("ping"));
        bus.add_message(Msg("later"));
        bus.handle_message();
        Assert.Equal(new[] { "a:ping", "b:ping", "a:later", "b:later" }, j);
        Assert.Single(bus.m_temp_messages);
        j.Clear();
        bus.handle_message();
        Assert.Equal(new[] { "a:pong", "b:pong" }, j);
    }

    [Fact]
    public void A_receiver_registered_during_delivery_gets_the_record_being_delivered()
    {
        var (_, bus, j) = NewBus();
        var late = new Receiver("late", j);
        var a = new Receiver("a", j);
        // Runs for both records. The first call appends the receiver while the list is being
        // walked, so the walk has to notice new entries; the second is ignored as a double, which
        // is why "late" appears once per record.
        a.OnMessage = m => bus.add_handle(late);
        bus.add_handle(a);
        bus.add_message(Msg("one"));
        bus.add_message(Msg("two"));
        bus.handle_message();
        Assert.Equal(new[] { "a:one", "late:one", "a:two", "late:two" }, j);
    }

    [Fact]
    public void A_delayed_record_is_delivered_on_the_pass_after_its_time_ran_out()
    {
        var (s, bus, j) = NewBus();
        bus.add_handle(new Receiver("a", j));
        bus.add_message(Msg("RefreshLevel", time: 0.5f));
        Assert.Equal(0, bus.get_message_num("RefreshLevel")); // still in the incoming list

        // 0.125 s frames: the fourth pass brings 0.5 to exactly 0, the fifth delivers.
        for (int frame = 1; frame <= 4; frame++)
        {
            s.Step(0.125f);
            Assert.Empty(j);
            Assert.Equal(1, bus.get_message_num("RefreshLevel"));
        }
        // The steps 0.375, 0.25, 0.125, 0 are exact in binary, so comparing with 0 is sound.
        // Reaching 0 isn't enough for delivery in the same pass: a record has to start a pass with
        // no time left.
        Assert.Equal(0f, bus.m_messages[0].time);
        Assert.Equal(0, bus.get_message_num("refreshlevel")); // types compare case-sensitively
        s.Step(0.125f);
        Assert.Equal(new[] { "a:RefreshLevel" }, j);
        Assert.Equal(0, bus.get_message_num("RefreshLevel"));
    }

    [Fact]
    public void A_delayed_record_does_not_hold_back_the_records_behind_it()
    {
        var (s, bus, j) = NewBus();
        bus.add_handle(new Receiver("a", j));
        bus.add_message(Msg("slow", time: 0.1f));
        bus.add_message(Msg("fast"));
        // This pass takes "slow" from 0.1 to below zero but doesn't deliver it yet, while "fast"
        // started at 0 and goes out now.
        s.Step(0.125f);
        Assert.Equal(new[] { "a:fast" }, j);
        s.Step(0.125f);
        Assert.Equal(new[] { "a:fast", "a:slow" }, j);
    }

    [Fact]
    public void Registration_ignores_nulls_and_doubles_and_unregistering_removes_every_copy()
    {
        var (_, bus, j) = NewBus();
        var a = new Receiver("a", j);
        bus.add_handle(a);
        bus.add_handle(a);
        bus.add_handle(null);
        bus.add_message(null);
        Assert.Single(bus.m_handles);
        Assert.Empty(bus.m_temp_messages);

        bus.m_handles.Add(a); // a double that slipped past add_handle
        bus.remove_handle(a);
        // Removing a receiver that was never registered has no effect and doesn't throw.
        bus.remove_handle(new Receiver("stranger", j));
        Assert.Empty(bus.m_handles);
        bus.add_message(Msg("x"));
        bus.handle_message();
        Assert.Empty(j);
    }

    [Fact]
    public void A_null_receiver_entry_is_dropped_during_delivery_and_the_rest_still_receive()
    {
        var (_, bus, j) = NewBus();
        bus.m_handles.Add(null!);
        bus.add_handle(new Receiver("a", j));
        // A null between two receivers as well as one in front: dropping an entry during the walk
        // must not skip the receiver behind it. The four entries shrink to two.
        bus.m_handles.Add(null!);
        bus.add_handle(new Receiver("b", j));
        bus.add_message(Msg("x"));
        bus.handle_message();
        Assert.Equal(new[] { "a:x", "b:x" }, j);
        Assert.Equal(2, bus.m_handles.Count);
    }

    [Fact]
    public void A_receiver_that_throws_does_not_keep_the_record_from_the_others()
    {
        // ThrowExceptions stays off here, unlike in the other tests, because the exception has to
        // end up in the log instead of failing the step.
        var s = new Scene(); // exceptions are logged, not thrown
        var bus = MessageCenter.Instance;
        var j = new List<string>();
        var bad = new Receiver("bad", j) { OnMessage = _ => throw new InvalidOperationException("boom") };
        bus.add_handle(bad);
        bus.add_handle(new Receiver("b", j));
        bus.add_message(Msg("x"));
        using var log = Log.Capture();
        s.Step(1 / 60f);
        Assert.Equal(new[] { "bad:x", "b:x" }, j);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }
}
