using System.Globalization;
using System.Text.Json.Nodes;
using Ludo.Server.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Config;

/// <summary>GET /chooseServer: where the socket is, where pictures are, the newest version and maintenance.</summary>
public static class ConfigEndpoints
{
    public static IEndpointRouteBuilder MapConfig(this IEndpointRouteBuilder app)
    {
        app.MapGet("/chooseServer", ChooseServer);
        return app;
    }

    private static IResult ChooseServer(HttpContext http, IOptionsMonitor<LudoOptions> options, MaintenanceClock maintenance)
    {
        string det = http.Request.Query["det"].ToString();
        if (!det.Equals("android", StringComparison.OrdinalIgnoreCase) && !det.Equals("ios", StringComparison.OrdinalIgnoreCase))
            return Results.BadRequest(new { error = "'det' must be android or ios." });
        if (!double.TryParse(http.Request.Query["v"].ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double version) ||
            !double.IsFinite(version) || version < 0)
            return Results.BadRequest(new { error = "'v' must be the app version number." });

        var o = options.CurrentValue;
        var state = maintenance.Current();
        var (host, port) = ReachedAddress(http.Request);
        var reply = new JsonObject
        {
            ["SOCKET_URL"] = new JsonObject { ["host"] = host, ["port"] = port.ToString(CultureInfo.InvariantCulture) },
            ["config"] = new JsonObject { ["BASE_URL"] = BaseUrl(http.Request) },
            ["versionInfo"] = new JsonObject
            {
                ["ver_url"] = o.DownloadUrl,
                ["new_version"] = o.NewestVersion ?? version,
            },
            ["MM"] = state.On,
            ["MM_TIME"] = state.SecondsLeft,
        };
        return Results.Content(reply.ToJsonString(Ludo.Server.Messaging.JsonText.Options), "application/json");
    }

    /// <summary>The host and port the caller used to reach this server.</summary>
    public static (string Host, int Port) ReachedAddress(HttpRequest request)
    {
        if (!request.Host.HasValue)
        {
            var local = request.HttpContext.Connection;
            var ip = local.LocalIpAddress ?? System.Net.IPAddress.Loopback;
            string text = ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{ip}]" : ip.ToString();
            return (text, local.LocalPort);
        }
        int port = request.Host.Port ?? (request.IsHttps ? 443 : 80);
        return (request.Host.Host, port);
    }

    /// <summary>This server's base address as the caller reached it, ending in "/".</summary>
    public static string BaseUrl(HttpRequest request)
    {
        var (host, port) = ReachedAddress(request);
        return $"{request.Scheme}://{host}:{port}{request.PathBase.ToUriComponent()}/";
    }
}
