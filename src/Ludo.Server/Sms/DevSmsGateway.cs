using System.Collections.Concurrent;

namespace Ludo.Server.Sms;

/// <summary>
/// Development stand-in for an SMS provider: writes each code on the server's console and keeps
/// the last code per number for the loopback-only endpoint GET /dev/sms/{mobile}.
/// </summary>
public sealed class DevSmsGateway : ISmsGateway
{
    private readonly ConcurrentDictionary<string, string> _lastCode = new(StringComparer.Ordinal);
    private readonly TextWriter _console;

    public DevSmsGateway() : this(Console.Out)
    {
    }

    public DevSmsGateway(TextWriter console) => _console = console;

    public Task SendCodeAsync(string mobile, string code, CancellationToken ct)
    {
        _lastCode[mobile] = code;
        _console.WriteLine($"[dev sms] {mobile}: your Ludo code is {code}");
        return Task.CompletedTask;
    }

    public string? LastCodeFor(string mobile) => _lastCode.TryGetValue(mobile, out var code) ? code : null;
}
