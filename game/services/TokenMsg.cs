using Haymaker.Engine;

namespace Haymaker.Game.Services;

/// <summary>What a response listener is told: the server's answer, the kind and the form that was sent.</summary>
public struct TokenMsg
{
    public string hander;
    public Http_OP _OP;
    public WebForm dic;
}
