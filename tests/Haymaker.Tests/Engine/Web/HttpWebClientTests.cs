/*
 * Runs the web client against a scripted local server and checks that failures come back as a
 * response with an error text. Post blocks on one request and returns its response; the
 * cancellation test keeps the task itself so that it can act while the request is pending. Form
 * encoding is checked without a server.
 */
using Haymaker.Engine;
using Haymaker.Tests.Game.Services;

namespace Haymaker.Tests.Engine.Web;

public class HttpWebClientTests
{
    static WebResponse Post(string url, CancellationToken cancel = default)
    {
        using var client = new HttpWebClient(TimeSpan.FromSeconds(10));
        var task = client.PostForm(url, new WebForm().Add("a", "1"), cancel);
        // The wait outlasts the client's 10 s limit, so a timeout can still arrive as a response.
        // A faulted task would throw here and fail the test.
        Assert.True(task.Wait(TimeSpan.FromSeconds(15)), "the request did not end");
        return task.Result;
    }

    [Theory]
    [InlineData(Answer.Status500, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(Answer.Huge, "bytes")]
    [InlineData(Answer.Redirect, "HTTP/1.1 302 Found")]
    [InlineData(Answer.Close, "")]
    public void A_failed_request_ends_in_an_error_never_an_exception(Answer answer, string said)
    {
        using var server = new ScriptedServer(answer);
        var r = Post(server.Url + "game/loginAdd");
        Assert.False(r.Ok);
        Assert.Contains(said, r.Error);
        Assert.Equal(1, server.Count); // a redirect is not followed
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("file:///etc/passwd")]
    public void Only_http_addresses_are_asked(string url)
    {
        var r = Post(url);
        Assert.StartsWith("not an http address", r.Error);
    }

    [Fact]
    public void A_cancelled_request_ends_at_once_and_says_so()
    {
        using var server = new ScriptedServer(Answer.Hang);
        using var cancel = new CancellationTokenSource();
        using var client = new HttpWebClient(TimeSpan.FromSeconds(30));
        var task = client.PostForm(server.Url, new WebForm(), cancel.Token);
        // Cancelling only after the server has counted the request makes sure it is in flight, not
        // still unsent.
        Assert.True(SpinWait.SpinUntil(() => server.Count == 1, TimeSpan.FromSeconds(10)));
        Assert.False(task.IsCompleted);
        cancel.Cancel();
        // This wait is shorter than the client's 30 s limit, so ending within it comes from the
        // cancellation.
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal("cancelled", task.Result.Error);
    }

    [Fact]
    public void A_form_is_encoded_in_order_as_utf8_with_spaces_as_plus()
    {
        var form = new WebForm().Add("name", "菜鸟 one").Add("sum", "1+1=2&3%").Add("empty", null);
        // Each Chinese character becomes three escaped UTF-8 bytes. A literal plus becomes %2B,
        // which keeps it apart from the plus that stands for a space, and a null value leaves the
        // key with nothing after the equals sign.
        Assert.Equal("name=%E8%8F%9C%E9%B8%9F+one&sum=1%2B1%3D2%263%25&empty=", form.Encode());
        Assert.Equal("1+1=2&3%", form.Get("sum"));
        Assert.Null(form.Get("missing"));
    }
}
