using Ludo.Server.Hosting;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Config;

/// <summary>
/// Whether the service is in maintenance now and for how long still. A maintenance switched on with
/// "Maintenance" lasts "MaintenanceSeconds" from the moment it was switched on (server start, or a
/// settings reload that turned it on) and then ends by itself; "MaintenanceUntil" sets the end directly.
/// </summary>
public sealed class MaintenanceClock : IDisposable
{
    private readonly IOptionsMonitor<LudoOptions> _options;
    private readonly TimeProvider _time;
    private readonly IDisposable? _subscription;
    private readonly object _gate = new();
    private bool _wasOn;
    private DateTimeOffset _since;

    public MaintenanceClock(IOptionsMonitor<LudoOptions> options, TimeProvider time)
    {
        _options = options;
        _time = time;
        _wasOn = options.CurrentValue.Maintenance;
        _since = time.GetUtcNow();
        _subscription = options.OnChange(OnChanged);
    }

    public readonly record struct State(bool On, int SecondsLeft);

    public State Current()
    {
        var o = _options.CurrentValue;
        var now = _time.GetUtcNow();
        if (o.MaintenanceUntil is { } until)
            return until > now ? new State(true, SecondsBetween(now, until)) : new State(false, 0);
        if (!o.Maintenance)
            return new State(false, 0);
        DateTimeOffset since;
        lock (_gate)
        {
            if (!_wasOn)
            {
                // Switched on by a source that does not report changes.
                _wasOn = true;
                _since = now;
            }
            since = _since;
        }
        var end = since.AddSeconds(Math.Max(1, o.MaintenanceSeconds));
        return end > now ? new State(true, SecondsBetween(now, end)) : new State(false, 0);
    }

    private void OnChanged(LudoOptions o)
    {
        lock (_gate)
        {
            if (o.Maintenance && !_wasOn)
                _since = _time.GetUtcNow();
            _wasOn = o.Maintenance;
        }
    }

    private static int SecondsBetween(DateTimeOffset from, DateTimeOffset to) =>
        (int)Math.Ceiling((to - from).TotalSeconds);

    public void Dispose() => _subscription?.Dispose();
}
