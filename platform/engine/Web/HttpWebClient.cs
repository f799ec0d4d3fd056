using System.Net.Http.Headers;
using System.Text;

namespace Haymaker.Engine;

/// <summary>
/// <see cref="IWebClient"/> over System.Net.Http. The request is started on the thread pool, so
/// not even name resolution or connecting runs on the caller's thread. Answers larger than
/// <see cref="MaxAnswerBytes"/> are refused (a server that streams garbage cannot fill memory),
/// redirects are not followed, and every request gives up after <see cref="RequestTimeout"/>.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    public const int MaxAnswerBytes = 64 * 1024;

    readonly HttpClient client;

    public HttpWebClient(TimeSpan? requestTimeout = null, HttpMessageHandler? handler = null)
    {
        RequestTimeout = requestTimeout ?? TimeSpan.FromSeconds(20);
        handler ??= new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = RequestTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            UseCookies = false,
        };
        client = new HttpClient(handler, disposeHandler: true)
        {
            Timeout = RequestTimeout,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
    }

    public TimeSpan RequestTimeout { get; }

    public Task<WebResponse> PostForm(string url, WebForm form, CancellationToken cancel)
    {
        // The form is encoded here, on the caller's thread, so it may change once this returns.
        string body = form.Encode();
        return Task.Run(() => Send(url, body, cancel), CancellationToken.None);
    }

    async Task<WebResponse> Send(string url, string body, CancellationToken cancel)
    {
        try
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                return WebResponse.Failed("not an http address: " + url);
            using var content = new StringContent(body, Encoding.UTF8);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded") { CharSet = "utf-8" };
            using var request = new HttpRequestMessage(HttpMethod.Post, uri) { Content = content };
            using var answer = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancel).ConfigureAwait(false);
            string text = await answer.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            int code = (int)answer.StatusCode;
            if (!answer.IsSuccessStatusCode)
                return new WebResponse(code, text, $"HTTP/{answer.Version} {code} {answer.ReasonPhrase}");
            return new WebResponse(code, text, null);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return WebResponse.Failed("cancelled");
        }
        catch (OperationCanceledException)
        {
            return WebResponse.Failed($"no answer within {RequestTimeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return WebResponse.Failed(e.InnerException is { } inner ? e.Message + " (" + inner.Message + ")" : e.Message, (int)(e.StatusCode ?? 0));
        }
        catch (Exception e)
        {
            // Whatever else a server provokes (a broken encoding, a protocol violation) ends this
            // request, never the caller.
            return WebResponse.Failed(e.GetType().Name + ": " + e.Message);
        }
    }

    public void Dispose() => client.Dispose();
}
