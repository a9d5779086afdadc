/*
 * Adds one GET route that reads back the last code held by the development SMS gateway.
 */
using Ludo.Server.Accounts;
using Ludo.Server.Config;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Ludo.Server.Sms;

/// <summary>GET /dev/sms/{mobile}: the last code the development gateway sent, for loopback callers only.</summary>
public static class DevSmsEndpoints
{
    public static IEndpointRouteBuilder MapDevSms(this IEndpointRouteBuilder app)
    {
        app.MapGet("/dev/sms/{mobile}", (string mobile, HttpContext http, ISmsGateway gateway) =>
        {
            // The gateway type, the remote address and the Host header must all pass; otherwise
            // the answer is a bare 404.
            if (gateway is not DevSmsGateway dev || !LoopbackNames.IsLoopback(http.Connection.RemoteIpAddress) ||
                !LoopbackNames.IsLoopbackHost(http.Request.Host.Host))
                return Results.NotFound();
            // A number that cannot be normalized gives null and ends in the same 404 as one
            // without a code.
            string? number = AccountRules.NormalizeMobile(mobile);
            string? code = number is null ? null : dev.LastCodeFor(number);
            if (code is null)
                return Results.NotFound(new { error = "No code was sent to this number." });
            // Keeps the one-time code out of caches.
            http.Response.Headers.CacheControl = "no-store";
            return Results.Json(new { mobile = number, otp = code });
        });
        return app;
    }
}
