/*
 * Removes stale unverified accounts in a background loop that runs until the host stops: one pass
 * through AccountService at start, then one per tick of the timer.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Ludo.Server.Accounts;

/// <summary>At start and then every hour, removes accounts whose number was never verified in time.</summary>
internal sealed class UnverifiedAccountJanitor(AccountService accounts, TimeProvider time, ILogger<UnverifiedAccountJanitor> log)
    : BackgroundService
{
    public static readonly TimeSpan Interval = TimeSpan.FromHours(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Interval, time);
        do
        {
            try
            {
                await accounts.RemoveStaleUnverifiedAsync(stoppingToken);
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                // A failed pass is only logged, so the loop lives on to the next tick;
                // cancellation is not caught here and ends it.
                log.LogError(ex, "Removing unverified accounts failed; trying again in {Interval}", Interval);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken));
    }
}
