using System.Net.Http.Headers;

namespace Ludo.Client;

/// <summary><see cref="IHttpService"/> over one shared <see cref="HttpClient"/>.</summary>
public sealed class HttpClientService : IHttpService, IDisposable
{
    private readonly HttpClient _client;
    private readonly bool _ownsClient;

    /// <summary>Requests that take longer than <paramref name="timeout"/> (default 30 s) fail with a time-out.</summary>
    public HttpClientService(TimeSpan? timeout = null)
    {
        _client = new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(30) };
        _ownsClient = true;
    }

    /// <summary>Uses a client supplied by the host (its handler and time-out are kept).</summary>
    public HttpClientService(HttpClient client)
    {
        _client = client;
        _ownsClient = false;
    }

    /// <summary>Largest body accepted (pictures and configuration are far smaller).</summary>
    public long MaxBodyBytes { get; init; } = 32L * 1024 * 1024;

    public Task<HttpResult> GetTextAsync(string url) => SendAsync(() => new HttpRequestMessage(HttpMethod.Get, url), asBytes: false);

    public Task<HttpResult> GetBytesAsync(string url) => SendAsync(() => new HttpRequestMessage(HttpMethod.Get, url), asBytes: true);

    public Task<HttpResult> PostMultipartAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields,
        string fileField, string fileName, byte[] bytes, string contentType = "image/png")
    {
        return SendAsync(() =>
        {
            var form = new MultipartFormDataContent();
            foreach (var (name, value) in fields) form.Add(new StringContent(value ?? ""), name);
            var file = new ByteArrayContent(bytes ?? Array.Empty<byte>());
            file.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
            form.Add(file, fileField, fileName);
            return new HttpRequestMessage(HttpMethod.Post, url) { Content = form };
        }, asBytes: false);
    }

    private async Task<HttpResult> SendAsync(Func<HttpRequestMessage> build, bool asBytes)
    {
        try
        {
            using var request = build();
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength is long len && len > MaxBodyBytes)
                return HttpResult.Failure($"HTTP {status}: the answer is too large ({len} bytes)", status);
            byte[] bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            if (bytes.LongLength > MaxBodyBytes)
                return HttpResult.Failure($"HTTP {status}: the answer is too large ({bytes.LongLength} bytes)", status);
            string body = asBytes ? "" : System.Text.Encoding.UTF8.GetString(bytes);
            if (!response.IsSuccessStatusCode)
                return HttpResult.Failure($"HTTP {status} {response.ReasonPhrase}".TrimEnd(), status, asBytes ? "" : body);
            return new HttpResult { Ok = true, Status = status, Body = body, Bytes = asBytes ? bytes : null };
        }
        catch (TaskCanceledException)
        {
            return HttpResult.Failure($"the request timed out after {_client.Timeout.TotalSeconds:0} s");
        }
        catch (Exception ex)
        {
            return HttpResult.Failure(ex.GetBaseException().Message);
        }
    }

    public void Dispose()
    {
        if (_ownsClient) _client.Dispose();
    }
}
