using Ludo.Server.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Config;

/// <summary>
/// Refuses requests that a web page in the player's browser could make: any request (HTTP or the
/// socket's upgrade) carrying an Origin that is not allowed, and, while the server listens only on
/// loopback, any request that does not address it by a loopback name (a page whose domain was
/// pointed at 127.0.0.1). Native clients send no Origin.
/// </summary>
public static class CallerGuard
{
    public const string OriginRefused = "Requests from web pages are not accepted.";
    public const string HostRefused = "This server only answers requests addressed to this machine.";

    public static IApplicationBuilder UseCallerGuard(this IApplicationBuilder app)
    {
        var address = app.ApplicationServices.GetRequiredService<PublicAddress>();
        var options = app.ApplicationServices.GetRequiredService<IOptionsMonitor<LudoOptions>>();
        var log = app.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(CallerGuard));
        return app.Use(async (context, next) =>
        {
            string? refusal = Check(context.Request, options.CurrentValue, address);
            if (refusal is null)
            {
                await next(context);
                return;
            }
            log.LogDebug("Refused {Method} {Path} from {Remote}: {Reason}", context.Request.Method, context.Request.Path,
                context.Connection.RemoteIpAddress, refusal);
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            await context.Response.WriteAsJsonAsync(new { error = refusal });
        });
    }

    internal static string? Check(HttpRequest request, LudoOptions options, PublicAddress address)
    {
        string origin = request.Headers.Origin.ToString();
        if (origin.Length > 0 && !IsAllowedOrigin(origin, options.AllowedOrigins))
            return OriginRefused;
        if (address.ListensOnLoopbackOnly && !LoopbackNames.IsLoopbackHost(request.Host.Host))
            return HostRefused;
        return null;
    }

    /// <summary>True when <paramref name="origin"/> is one of the listed origins (separated by commas, semicolons or blanks).</summary>
    public static bool IsAllowedOrigin(string origin, string allowedList)
    {
        string wanted = origin.Trim().TrimEnd('/');
        foreach (var allowed in allowedList.Split([',', ';', ' '], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (string.Equals(allowed.TrimEnd('/'), wanted, StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }
}
