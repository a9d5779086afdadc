namespace Ludo.Server.Sms;

/// <summary>Delivers one-time codes to mobile numbers.</summary>
public interface ISmsGateway
{
    /// <summary>Sends <paramref name="code"/> to <paramref name="mobile"/>. Throws when it could not be sent.</summary>
    Task SendCodeAsync(string mobile, string code, CancellationToken ct);
}
