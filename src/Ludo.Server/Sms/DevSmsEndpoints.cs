using System.Net;
using Ludo.Server.Accounts;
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
            if (gateway is not DevSmsGateway dev || !IsLoopback(http.Connection.RemoteIpAddress) ||
                !IsLoopbackHost(http.Request.Host.Host))
                return Results.NotFound();
            string? number = AccountRules.NormalizeMobile(mobile);
            string? code = number is null ? null : dev.LastCodeFor(number);
            if (code is null)
                return Results.NotFound(new { error = "No code was sent to this number." });
            http.Response.Headers.CacheControl = "no-store";
            return Results.Json(new { mobile = number, otp = code });
        });
        return app;
    }

    /// <summary>
    /// True when the request was addressed to this machine by a loopback name or address. A web page
    /// whose own domain name resolves to 127.0.0.1 also connects from loopback, but names itself here.
    /// </summary>
    internal static bool IsLoopbackHost(string? host)
    {
        if (string.IsNullOrEmpty(host))
            return false;
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            return true;
        if (host.StartsWith('[') && host.EndsWith(']'))
            host = host[1..^1];
        return IPAddress.TryParse(host, out var address) && IsLoopback(address);
    }

    internal static bool IsLoopback(IPAddress? address)
    {
        if (address is null)
            return false;
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        return IPAddress.IsLoopback(address);
    }
}
