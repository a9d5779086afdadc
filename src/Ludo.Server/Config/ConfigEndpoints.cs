/*
 * Answers GET /chooseServer with one JSON object that tells the app where to connect and whether
 * the service is in maintenance. MapConfig registers the route, and ChooseServer checks the query
 * before it reads the current settings, the maintenance clock and the public address. No state is
 * kept between requests, so a settings reload shows in the next reply.
 */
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

    private static IResult ChooseServer(HttpContext http, IOptionsMonitor<LudoOptions> options, MaintenanceClock maintenance,
        PublicAddress address)
    {
        string det = http.Request.Query["det"].ToString();
        if (!det.Equals("android", StringComparison.OrdinalIgnoreCase) && !det.Equals("ios", StringComparison.OrdinalIgnoreCase))
            return Results.BadRequest(new { error = "'det' must be android or ios." });
        // Parsing accepts NaN and Infinity, which a JSON number cannot hold, hence the finite
        // check; the invariant culture reads "1.5" alike on every machine.
        if (!double.TryParse(http.Request.Query["v"].ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double version) ||
            !double.IsFinite(version) || version < 0)
            return Results.BadRequest(new { error = "'v' must be the app version number." });

        var o = options.CurrentValue;
        var state = maintenance.Current();
        var baseUrl = address.BaseUrl;
        // Without a NewestVersion the caller's own version is echoed, so v=2.5 gets 2.5 back.
        var reply = new JsonObject
        {
            ["SOCKET_URL"] = new JsonObject { ["host"] = baseUrl.Host, ["port"] = baseUrl.Port.ToString(CultureInfo.InvariantCulture) },
            ["config"] = new JsonObject { ["BASE_URL"] = baseUrl.ToString() },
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
}
