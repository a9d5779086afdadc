/*
 * Serves one HTTP route that turns a bearer token and a game id into the JSON log of an ended
 * game. A request passes its checks in a fixed order: the session, a readable log, the caller's
 * seat in the game, then the game's status. The first check that fails decides the status code,
 * and these errors share one small JSON shape.
 */
using System.Text.Json;
using Ludo.Server.Accounts;
using Ludo.Server.Messaging;
using Ludo.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Ludo.Server.Games;

/// <summary>"GET /games/{game_id}/log": a finished game's log, with its revealed dice seed, for anyone who played in it.</summary>
public static class GameLogEndpoints
{
    public static IEndpointRouteBuilder MapGameLogs(this IEndpointRouteBuilder app)
    {
        app.MapGet("/games/{gameId}/log", async (string gameId, HttpContext http, AccountService accounts, GameLogStore store,
            ILoggerFactory logs) =>
        {
            string? token = Media.MediaEndpoints.BearerToken(http.Request);
            var caller = token is null ? null : await accounts.AuthenticateAsync(token, mobile: null, http.RequestAborted);
            if (caller is null)
                return Error(StatusCodes.Status401Unauthorized, AccountTexts.SessionExpired);
            GameLogFile? log;
            try
            {
                // An id over 128 characters skips the database and ends in the same 404 as an
                // unknown game.
                log = gameId.Length <= 128 ? store.Export(gameId) : null;
            }
            catch (JsonException ex)
            {
                logs.CreateLogger("Ludo.Server.GameLogs").LogError(ex, "The log of game {GameId} cannot be read", gameId);
                return Error(StatusCodes.Status500InternalServerError, "The game's log cannot be read.");
            }
            // A game the caller did not play in is not theirs to know about.
            if (log is null || !log.Players.Any(p => p.UserId == caller.User.Id))
                return Error(StatusCodes.Status404NotFound, "No such game of yours.");
            // Tested after the seat, so only a player of the game learns that it has not ended.
            // Ended is also the one status for which Export fills in the seed.
            if (log.Status != GameRow.Ended)
                return Error(StatusCodes.Status409Conflict, "The game is not over yet.");
            http.Response.Headers.CacheControl = "private, no-store";
            return Results.Text(log.ToJson(), "application/json");
        });
        return app;
    }

    private static IResult Error(int status, string message) =>
        Results.Json(new { error = message }, JsonText.SerializerOptions, statusCode: status);
}
