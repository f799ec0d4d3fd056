namespace Haymaker.Engine;

/// <summary>
/// Web requests for the game. A call returns at once with a task that the frame loop polls; the
/// task always completes with a <see cref="WebResponse"/> (failures included) and never faults.
/// Cancelling <c>cancel</c> abandons the request and closes its connection.
/// </summary>
public interface IWebClient
{
    Task<WebResponse> PostForm(string url, WebForm form, CancellationToken cancel);
}
