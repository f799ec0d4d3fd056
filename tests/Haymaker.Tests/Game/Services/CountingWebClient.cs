using Haymaker.Engine;

namespace Haymaker.Tests.Game.Services;

/// <summary>A web client that counts the attempts handed to the one inside it, and how many were given up.</summary>
sealed class CountingWebClient(IWebClient inner) : IWebClient
{
    readonly List<CancellationToken> tokens = new();

    public int Attempts
    {
        get { lock (tokens) return tokens.Count; }
    }

    public int Cancelled
    {
        get { lock (tokens) return tokens.Count(t => t.IsCancellationRequested); }
    }

    public Task<WebResponse> PostForm(string url, WebForm form, CancellationToken cancel)
    {
        lock (tokens) tokens.Add(cancel);
        return inner.PostForm(url, form, cancel);
    }
}

/// <summary>A web client whose requests never finish unless the test finishes them (or <see cref="AtOnce"/> answers before the call returns).</summary>
sealed class PendingWebClient : IWebClient
{
    public readonly List<(string Url, WebForm Form, CancellationToken Cancel, TaskCompletionSource<WebResponse> Answer)> Requests = new();
    public WebResponse? AtOnce;

    public Task<WebResponse> PostForm(string url, WebForm form, CancellationToken cancel)
    {
        var answer = new TaskCompletionSource<WebResponse>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (AtOnce != null) answer.SetResult(AtOnce);
        Requests.Add((url, form, cancel, answer));
        return answer.Task;
    }
}
