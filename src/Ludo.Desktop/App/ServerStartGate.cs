using Ludo.Client;

namespace Ludo.Desktop.App;

/// <summary>
/// The client's HTTP service while the bundled server starts next to the window: a request waits until
/// the start has finished (then goes out as usual, and fails as usual when the server did not start),
/// so the window need not wait for the server before it shows.
/// </summary>
internal sealed class ServerStartGate(IHttpService inner, Task started) : IHttpService
{
    public async Task<HttpResult> GetTextAsync(string url)
    {
        await Started();
        return await inner.GetTextAsync(url).ConfigureAwait(false);
    }

    public async Task<HttpResult> GetBytesAsync(string url)
    {
        await Started();
        return await inner.GetBytesAsync(url).ConfigureAwait(false);
    }

    public async Task<HttpResult> PostMultipartAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields,
        string fileField, string fileName, byte[] bytes, string contentType = "image/png")
    {
        await Started();
        return await inner.PostMultipartAsync(url, fields, fileField, fileName, bytes, contentType).ConfigureAwait(false);
    }

    private async Task Started()
    {
        if (started.IsCompleted) return;
        try { await started.ConfigureAwait(false); }
        catch (Exception) { /* the start logged its failure; the request fails on its own */ }
    }
}
