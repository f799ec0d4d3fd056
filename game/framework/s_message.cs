using System.Numerics;
using Haymaker.Engine;

namespace FrameWork;

/// <summary>
/// A record on the message bus. The poster sets <see cref="m_type"/> and the payload its type
/// carries; nobody changes it after posting (the bus counts <see cref="time"/> down).
/// </summary>
public class s_message
{
    /// <summary>Integer argument: a count, an index, an enum value.</summary>
    public int m_site;
    public bool m_remove;
    /// <summary>Message type, compared exactly.</summary>
    public string? m_type;
    /// <summary>Seconds of game time to wait before delivery; 0 delivers at the next pass.</summary>
    public float time;
    /// <summary>Node argument.</summary>
    public Node? trans;
    /// <summary>Position argument.</summary>
    public Vector3 m_pos;
    public Vector2 m_vector2;
    public s_message? m_next;
    /// <summary>Float arguments.</summary>
    public List<object> m_floats = new();
    public List<object> m_ints = new();
    /// <summary>String arguments.</summary>
    public List<string> m_string = new();
    public List<object> m_object = new();
    public List<object> m_long = new();
    public List<bool> m_bools = new();
}
