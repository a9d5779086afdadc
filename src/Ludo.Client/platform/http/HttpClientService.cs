/*
 * Turns GET and multipart POST calls into HttpResult values. The public methods only describe a
 * request; SendAsync builds it, sends it, reads the body within MaxBodyBytes and maps exceptions
 * to failure results, so callers check Ok instead of catching. The HttpClient is shared by all
 * requests of one instance, and Dispose releases it only when this class created it.
 */
using System.Net.Http.Headers;

namespace Ludo.Client;

/// <summary><see cref="IHttpService"/> over one shared <see cref="HttpClient"/>.</summary>
public sealed class HttpClientService : IHttpService, IDisposable
{
    private readonly HttpClient _client;
    /// <summary>
    /// True only when the constructor made the client; a client supplied by the host stays usable
    /// after Dispose.
    /// </summary>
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
        // The form is built inside the callback, so a malformed address or content type throws
        // within SendAsync's try and comes back as a failed result. Disposing the request there
        // also disposes the form and its parts.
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
            // Returning once the headers are in lets the size be checked before the body is
            // buffered; the default option would load the whole body first.
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            // A declared length is refused without reading the body. A body of exactly
            // MaxBodyBytes passes, here and in ReadBoundedAsync.
            if (response.Content.Headers.ContentLength is long len && len > MaxBodyBytes)
                return HttpResult.Failure($"HTTP {status}: the answer is too large ({len} bytes)", status);
            // An answer without a length (chunked) is read only up to the limit, never to its end.
            byte[]? bytes = await ReadBoundedAsync(response.Content, MaxBodyBytes).ConfigureAwait(false);
            if (bytes == null)
                return HttpResult.Failure($"HTTP {status}: the answer is too large (more than {MaxBodyBytes} bytes)", status);
            string body = asBytes ? "" : System.Text.Encoding.UTF8.GetString(bytes);
            // Checked after the body is read, so a failed text request still carries the server's
            // answer in Body. A failed byte request carries neither text nor bytes.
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
            // The innermost exception is reported because HttpClient often wraps the real cause,
            // such as a refused connection, in a more general one.
            return HttpResult.Failure(ex.GetBaseException().Message);
        }
    }

    /// <summary>The body's bytes, or null as soon as it turns out longer than <paramref name="limit"/>.</summary>
    private static async Task<byte[]?> ReadBoundedAsync(HttpContent content, long limit)
    {
        await using var stream = await content.ReadAsStreamAsync().ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            // Tested before the write, so the buffer does not grow past the limit. With a limit of
            // 100 and 90 bytes held, a chunk of 10 is kept and a chunk of 11 ends the read with
            // null.
            if (buffer.Length + n > limit) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    public void Dispose()
    {
        if (_ownsClient) _client.Dispose();
    }
}
