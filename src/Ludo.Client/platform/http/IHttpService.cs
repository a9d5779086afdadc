namespace Ludo.Client;

/// <summary>
/// Outcome of one HTTP request. <see cref="Ok"/> is true only for a 2xx answer; otherwise
/// <see cref="Error"/> says what went wrong (transport failure, time-out or the HTTP status).
/// </summary>
public sealed record HttpResult
{
    public bool Ok { get; init; }
    /// <summary>The HTTP status code, or 0 when no answer came.</summary>
    public int Status { get; init; }
    /// <summary>The answer's body as text (empty for byte downloads and failures without a body).</summary>
    public string Body { get; init; } = "";
    /// <summary>The answer's body as bytes (byte downloads only).</summary>
    public byte[]? Bytes { get; init; }
    /// <summary>Why the request failed; null when it succeeded.</summary>
    public string? Error { get; init; }

    public static HttpResult Failure(string error, int status = 0, string body = "") =>
        new() { Ok = false, Status = status, Body = body, Error = error };
}

/// <summary>
/// HTTP access of the client: the start-up configuration, picture downloads and document uploads.
/// The tasks never fault: every failure comes back as a result with <see cref="HttpResult.Ok"/> false.
/// A routine waits for one by yielding the task and reads the result on the main thread.
/// Reached through <c>game.Services.Get&lt;IHttpService&gt;()</c>.
/// </summary>
public interface IHttpService
{
    /// <summary>GET; the body is read as text.</summary>
    Task<HttpResult> GetTextAsync(string url);

    /// <summary>GET; the body is read as bytes (pictures).</summary>
    Task<HttpResult> GetBytesAsync(string url);

    /// <summary>
    /// POST of a multipart form: the text <paramref name="fields"/> in order, then one file part named
    /// <paramref name="fileField"/> with <paramref name="fileName"/> and <paramref name="bytes"/>.
    /// </summary>
    Task<HttpResult> PostMultipartAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields,
        string fileField, string fileName, byte[] bytes, string contentType = "image/png");
}
