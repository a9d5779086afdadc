using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Testing;

/// <summary>One HTTP request the client made, with the game's real time it was made at.</summary>
public sealed record HttpCall(string Url, double Time);

/// <summary>
/// HTTP answered by the test: <see cref="Text"/> answers text requests (and picture requests when
/// <see cref="Bytes"/> is not set); anything unanswered fails as a refused connection. Every request is recorded.
/// </summary>
public sealed class FakeHttp(Game game) : IHttpService
{
    public Func<string, HttpResult>? Text { get; set; }
    public Func<string, HttpResult>? Bytes { get; set; }
    public List<HttpCall> Requests { get; } = new();
    public IEnumerable<string> Urls => Requests.Select(r => r.Url);

    public Task<HttpResult> GetTextAsync(string url) => Answer(url, Text);

    public Task<HttpResult> GetBytesAsync(string url) => Answer(url, Bytes ?? Text);

    public Task<HttpResult> PostMultipartAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields,
        string fileField, string fileName, byte[] bytes, string contentType = "image/png") => Answer(url, Text);

    private Task<HttpResult> Answer(string url, Func<string, HttpResult>? respond)
    {
        Requests.Add(new HttpCall(url, game.Time.RealTime));
        return Task.FromResult(respond?.Invoke(url) ?? HttpResult.Failure("connection refused"));
    }

    public static HttpResult Ok(string body) => new() { Ok = true, Status = 200, Body = body };
}
