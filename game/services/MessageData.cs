using Haymaker.Engine;

namespace Haymaker.Game.Services;

/// <summary>One queued report: its kind, its form and how long to wait before sending it again.</summary>
public class MessageData
{
    /// <summary>Seconds to wait for an acknowledgement before the report is sent again; negative: never again.</summary>
    public float _timeout;
    public Http_OP _OP;
    public WebForm _dic = new();
}
