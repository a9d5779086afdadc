using Microsoft.Extensions.Time.Testing;

namespace Ludo.Server.Tests.Support;

/// <summary>A clock the test moves by hand; timers and delays on it fire only when it is advanced.</summary>
public sealed class ManualClock() : FakeTimeProvider(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero));
