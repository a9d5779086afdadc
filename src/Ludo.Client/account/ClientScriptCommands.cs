/*
 * Adds automation commands to a script runner, chiefly one that fetches a one-time code over HTTP
 * and types it into an input. The command runs as a coroutine: it checks its arguments, resolves
 * the server address, refuses any host but this machine, then polls until a code arrives, the wait
 * runs out or the reply rules the gateway out. Failures are reported through the script call.
 */
using System.Collections;
using System.Net;
using System.Text.Json.Nodes;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// Automation commands that know about this client. <c>type-otp NAME MOBILE</c> types into the input
/// NAME the last one-time code the local server's development SMS gateway holds for MOBILE. It works
/// only against that gateway (a server on this machine answering GET dev/sms/MOBILE) and says so otherwise.
/// </summary>
public static class ClientScriptCommands
{
    /// <summary>How long type-otp waits for a code to appear at the gateway.</summary>
    public const double CodeWaitSeconds = 5;

    /// <summary>
    /// Shared by all requests; the timeout applies to each one and surfaces as a
    /// TaskCanceledException, which FetchAsync turns into an error text.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(5) };

    /// <summary>
    /// Only the settings are captured here; the address is worked out each time the command runs,
    /// so a server chosen after registration is still honoured.
    /// </summary>
    public static void Register(ScriptRunner runner, Game game, ClientSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runner);
        runner.AddCommand("type-otp", call => TypeOtp(call, settings));
        AutoplayCommand.Register(runner);
    }

    /// <summary>The base address the client talks to (the one chosen at start, else the settings').</summary>
    internal static string BaseAddress(ClientSettings settings)
    {
        // A destroyed configuration object is ignored, and a null or empty address falls through
        // to the override and then to the server type.
        string? live = Ludo_Serevr_Config.Inst is { IsAlive: true } cfg ? cfg.BaseURL : null;
        if (!string.IsNullOrEmpty(live)) return live;
        if (!string.IsNullOrEmpty(settings.ServerUrlOverride)) return settings.ServerUrlOverride;
        return settings.ServerType switch
        {
            0 => settings.LiveBaseUrl,
            1 => settings.DevBaseUrl,
            _ => settings.LocalBaseUrl,
        };
    }

    /// <summary>True for an http address whose host is this machine.</summary>
    internal static bool IsLocalServer(string baseAddress, out Uri? uri)
    {
        // A true result guarantees a non-null uri, which the caller relies on; on false it may be
        // null or hold an address with another scheme.
        if (!Uri.TryCreate(baseAddress, UriKind.Absolute, out uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return false;
        if (uri.IsLoopback) return true;
        // An IPv6 host is written in brackets, so [::1] is trimmed to ::1 before parsing.
        return IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }

    private static IEnumerator TypeOtp(ScriptCall call, ClientSettings settings)
    {
        if (call.Args.Length != 2) { call.Fail("usage: type-otp NAME MOBILE"); yield break; }
        string name = call.Args[0], mobile = call.Args[1];
        if (mobile.Length == 0 || !mobile.All(char.IsAsciiDigit)) { call.Fail($"'{mobile}' is not a mobile number (digits only)"); yield break; }

        string baseAddress = BaseAddress(settings);
        if (!IsLocalServer(baseAddress, out var baseUri))
        {
            call.Fail($"type-otp reads codes from the local server's development SMS gateway only; the server '{baseAddress}' is not on this machine");
            yield break;
        }
        var url = new Uri(EnsureSlash(baseUri!), "dev/sms/" + Uri.EscapeDataString(mobile));

        string? code = null;
        // Tested only after a 404, so at least one request is made, and a slow reply can carry the
        // wait past the limit.
        var deadline = call.Game.Time.RealTime + CodeWaitSeconds;
        while (code == null)
        {
            var fetch = FetchAsync(url);
            // The routine resumes once the task has finished, so reading Result below does not
            // block the frame.
            yield return fetch;
            var (status, body, error) = fetch.Result;
            if (status == HttpStatusCode.OK)
            {
                code = ReadCode(body);
                if (code == null)
                {
                    call.Fail($"the server at '{baseAddress}' did not answer as the development SMS gateway (GET {url.AbsolutePath} gave no code)");
                    yield break;
                }
                break;
            }
            // Only 404 counts as "no code yet" and is retried. Everything else ends the command,
            // including status 0, which FetchAsync returns with an error text when no response
            // came.
            if (status != HttpStatusCode.NotFound)
            {
                call.Fail(error != null
                    ? $"the development SMS gateway at '{baseAddress}' could not be reached: {error}"
                    : $"the server at '{baseAddress}' has no development SMS gateway (GET {url.AbsolutePath} gave HTTP {(int)status})");
                yield break;
            }
            if (call.Game.Time.RealTime >= deadline)
            {
                call.Fail($"the development SMS gateway at '{baseAddress}' holds no code for {mobile} (is this server's SMS gateway the development one, and was a code sent?)");
                yield break;
            }
            yield return new WaitForSecondsRealtime(0.25f);
        }

        try { call.Driver.Type(name, code); }
        catch (AutomationException ex) { call.Fail(ex.Message); }
    }

    /// <summary>
    /// Uri resolution replaces whatever follows the last slash: joining dev/sms/1 to a base path of
    /// /api would give /dev/sms/1, while /api/ gives /api/dev/sms/1.
    /// </summary>
    private static Uri EnsureSlash(Uri u) => u.AbsoluteUri.EndsWith('/') ? u : new Uri(u.AbsoluteUri + "/");

    /// <summary>
    /// Gives null for malformed JSON, a non-object, a missing otp, or a value that is empty or not
    /// all digits. The code stays text, so a string such as "0482" keeps its leading zero.
    /// </summary>
    private static string? ReadCode(string body)
    {
        try
        {
            var node = JsonNode.Parse(body) as JsonObject;
            if (node?["otp"] is not JsonValue v) return null;
            string code = v.ToString().Trim('"');
            return code.Length > 0 && code.All(char.IsAsciiDigit) ? code : null;
        }
        catch (System.Text.Json.JsonException) { return null; }
    }

    private static async Task<(HttpStatusCode Status, string Body, string? Error)> FetchAsync(Uri url)
    {
        try
        {
            using var response = await Http.GetAsync(url).ConfigureAwait(false);
            string body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return (response.StatusCode, body, null);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            return (0, "", ex.Message);
        }
    }
}
