namespace Haymaker.Engine;

/// <summary>
/// How a request ended: <see cref="Error"/> is null when the server answered with a success
/// status, and then <see cref="Body"/> is its answer; otherwise it says what went wrong
/// (no connection, a time-out, a status such as 500, an answer too large).
/// </summary>
public sealed record WebResponse(int StatusCode, string Body, string? Error)
{
    public bool Ok => Error == null;

    public static WebResponse Failed(string error, int statusCode = 0) => new(statusCode, "", error);
}
