using System.Threading.RateLimiting;
using Ludo.Server.Hosting;
using Ludo.Server.SocketIo;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Accounts;

/// <summary>What a sign-in request costs: a code sent ("SIGNUP", "ROTP") or a code checked ("VOTP").</summary>
public enum SignInAction
{
    SendCode,
    CheckCode,
}

/// <summary>
/// Bounds sign-in requests per connection and per remote address with token buckets, and slows
/// every wrong code down while wrong codes over all clients exceed a ceiling per minute.
/// Limits read the settings when a bucket is created, so a change applies to new buckets.
/// </summary>
public sealed class SignInLimiter : IDisposable
{
    private readonly IOptionsMonitor<LudoOptions> _options;
    private readonly TimeProvider _time;
    private readonly PartitionedRateLimiter<(SignInAction Action, bool PerAddress, string Key)> _buckets;
    private readonly object _gate = new();
    private long _windowMinute = long.MinValue;
    private int _wrongInWindow;

    public SignInLimiter(IOptionsMonitor<LudoOptions> options, TimeProvider time)
    {
        _options = options;
        _time = time;
        _buckets = PartitionedRateLimiter.Create<(SignInAction Action, bool PerAddress, string Key), (SignInAction, bool, string)>(
            request => RateLimitPartition.GetTokenBucketLimiter(request, BucketOptions));
    }

    private TokenBucketRateLimiterOptions BucketOptions((SignInAction Action, bool PerAddress, string Key) partition)
    {
        var o = _options.CurrentValue;
        int limit = (partition.Action, partition.PerAddress) switch
        {
            (SignInAction.SendCode, false) => o.CodeSendsPerConnection,
            (SignInAction.SendCode, true) => o.CodeSendsPerAddress,
            (SignInAction.CheckCode, false) => o.CodeChecksPerConnection,
            _ => o.CodeChecksPerAddress,
        };
        limit = Math.Max(1, limit);
        return new TokenBucketRateLimiterOptions
        {
            TokenLimit = limit,
            TokensPerPeriod = 1,
            ReplenishmentPeriod = TimeSpan.FromSeconds(Math.Max(1, o.SignInLimitWindowSeconds)) / limit,
            QueueLimit = 0,
            AutoReplenishment = true,
        };
    }

    /// <summary>
    /// Takes one token from the connection's and from the address's bucket. Null when allowed;
    /// otherwise the seconds to wait before asking again.
    /// </summary>
    public int? TryAcquire(ISocketConnection socket, SignInAction action)
    {
        int? wait = Take((action, false, socket.Id));
        return wait ?? Take((action, true, AddressKey.Of(socket.RemoteAddress)));
    }

    private int? Take((SignInAction, bool, string) partition)
    {
        using var lease = _buckets.AttemptAcquire(partition);
        if (lease.IsAcquired)
            return null;
        return lease.TryGetMetadata(MetadataName.RetryAfter, out var retry)
            ? (int)Math.Max(1, Math.Ceiling(retry.TotalSeconds))
            : 1;
    }

    /// <summary>
    /// Counts one wrong code; while the count of this minute is over the ceiling the caller's answer
    /// is held back, so guessing at scale gets slow for everyone who guesses.
    /// </summary>
    public Task AfterWrongCodeAsync(CancellationToken ct)
    {
        var o = _options.CurrentValue;
        long minute = _time.GetUtcNow().ToUnixTimeMilliseconds() / 60_000;
        int count;
        lock (_gate)
        {
            if (minute != _windowMinute)
            {
                _windowMinute = minute;
                _wrongInWindow = 0;
            }
            count = ++_wrongInWindow;
        }
        if (count <= o.WrongCodesPerMinuteCeiling || o.WrongCodeSlowdownMs <= 0)
            return Task.CompletedTask;
        return Task.Delay(TimeSpan.FromMilliseconds(o.WrongCodeSlowdownMs), _time, ct);
    }

    public void Dispose() => _buckets.Dispose();
}
