namespace FrameWork;

/// <summary>A receiver of the message bus: sees every record and picks the types it handles.</summary>
public interface IMessage
{
    void message(s_message message);
}
