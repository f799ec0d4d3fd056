/*
 * Drives a real CollectServer over HTTP and checks what it answers, what it writes to its file and
 * console, and what it counts. xUnit makes a new instance for every test and awaits
 * InitializeAsync before it and DisposeAsync after it, so each test has its own folder, port and
 * count from zero.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Haymaker.Tools.Collect;

namespace Haymaker.Tests.Tools;

public class CollectServerTests : IAsyncLifetime
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("haymaker-collect-");
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    CollectServer server = null!;
    readonly StringWriter console = new();

    /// <summary>
    /// Port 0 takes any free port, so tests never compete for one. The folder "sub" does not exist
    /// yet, which makes StartAsync create it.
    /// </summary>
    public async Task InitializeAsync() => server = await CollectServer.StartAsync("127.0.0.1", 0, Path.Combine(dir.FullName, "sub", "reports.jsonl"), console);

    public async Task DisposeAsync()
    {
        // The server goes first because it holds the report file open inside the folder deleted
        // last.
        await server.DisposeAsync();
        http.Dispose();
        dir.Delete(true);
    }

    Task<HttpResponseMessage> Post(string path, string body) =>
        http.PostAsync(server.Address + path, new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"));

    [Fact]
    public async Task A_report_is_acknowledged_and_kept_with_its_fields_in_order()
    {
        // Covers escaped UTF-8, '+' as a space, a bad escape kept as it stands, a name without
        // '=', and a repeated name, of which the first value stays.
        var answer = await Post("/collect/log/game/propAdd", "prop_id=%E9%87%91%E5%B8%81&note=two+words&bad=%zz&flag&b=1&b=2");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("""{"RT_F":"","RT_D":"1"}""", await answer.Content.ReadAsStringAsync());
        Assert.Equal("application/json", answer.Content.Headers.ContentType?.MediaType);

        var line = JsonDocument.Parse(Assert.Single(File.ReadAllLines(server.FilePath))).RootElement;
        Assert.Equal("game/propAdd", line.GetProperty("report").GetString());
        Assert.Equal(new[] { "prop_id=金币", "note=two words", "bad=%zz", "flag=", "b=1" },
            line.GetProperty("fields").EnumerateObject().Select(f => f.Name + "=" + f.Value.GetString()));
        Assert.Contains("game/propAdd  prop_id=金币 note=two words", console.ToString());
        Assert.Equal(1, server.Received);
    }

    [Fact]
    public async Task What_is_not_a_report_is_turned_away_and_not_kept()
    {
        Assert.Equal(HttpStatusCode.NotFound, (await Post("/elsewhere", "a=1")).StatusCode);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await http.GetAsync(server.CollectUrl + "game/loginAdd")).StatusCode);
        // With "a=" in front, the body is two bytes over the limit.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await Post("/collect/log/game/loginAdd", "a=" + new string('x', CollectServer.MaxBodyBytes))).StatusCode);
        Assert.Equal(0, server.Received);
        // The file exists even with no reports, since StartAsync opens it.
        Assert.Empty(File.ReadAllLines(server.FilePath));
    }
}
