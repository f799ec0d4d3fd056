using Haymaker.Engine;

namespace FrameWork;

/// <summary>
/// The queued message bus. Posters append records; once per frame the bus's own update runs a
/// pass that hands every due record to every registered receiver, in posting order and in
/// registration order. Records posted during a pass wait for the next one.
/// </summary>
public class MessageCenter : SingletonMono<MessageCenter>
{
    /// <summary>Delivery queue: records taken in and still waiting for their delay.</summary>
    public List<s_message> m_messages = new();
    /// <summary>Registered receivers, in registration order, each at most once.</summary>
    public List<IMessage> m_handles = new();
    /// <summary>Records posted since the last pass, oldest first. Appending here is the same as posting.</summary>
    public List<s_message> m_temp_messages = new();

    public void add_message(s_message? message)
    {
        if (message == null) return;
        m_temp_messages.Add(message);
    }

    public void add_handle(IMessage? handle)
    {
        if (handle == null) return;
        for (int i = 0; i < m_handles.Count; i++)
            if (ReferenceEquals(m_handles[i], handle)) return;
        m_handles.Add(handle);
    }

    public void remove_handle(IMessage? handle)
    {
        for (int i = 0; i < m_handles.Count;)
        {
            if (ReferenceEquals(m_handles[i], handle)) m_handles.RemoveAt(i);
            else i++;
        }
    }

    /// <summary>Records of this type in the delivery queue (the incoming list is not counted).</summary>
    public int get_message_num(string type)
    {
        int n = 0;
        for (int i = 0; i < m_messages.Count; i++)
            if (m_messages[i] != null && m_messages[i].m_type == type) n++;
        return n;
    }

    protected override void Update() => handle_message();

    /// <summary>One delivery pass, with this frame's game time counted off the delayed records.</summary>
    public void handle_message()
    {
        for (int i = 0; i < m_temp_messages.Count; i++) m_messages.Add(m_temp_messages[i]);
        m_temp_messages.Clear();

        float dt = Scene?.Time.DeltaTime ?? Time.DeltaTime;
        // Lengths are re-read every step: receivers may register, unregister or post meanwhile.
        for (int i = 0; i < m_messages.Count;)
        {
            var record = m_messages[i];
            if (record == null)
            {
                // Only a direct append to the incoming list can bring a null here.
                m_messages.RemoveAt(i);
                continue;
            }
            if (record.time > 0)
            {
                record.time -= dt;
                i++;
                continue;
            }
            m_messages.RemoveAt(i);
            Deliver(record);
        }
    }

    void Deliver(s_message record)
    {
        for (int j = 0; j < m_handles.Count;)
        {
            var h = m_handles[j];
            if (h == null)
            {
                m_handles.RemoveAt(j);
                continue;
            }
            try
            {
                h.message(record);
            }
            catch (Exception e) when (Scene is not { ThrowExceptions: true })
            {
                // One faulty receiver must not keep the record from the others.
                Log.Error("message '" + record.m_type + "' failed in " + h.GetType().Name + ": " + e);
            }
            j++;
        }
    }
}
