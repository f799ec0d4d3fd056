namespace Haymaker.Game.Services;

/// <summary>Hears one response of the collection server.</summary>
public delegate void HTTPCallBackListen(TokenMsg msg);
