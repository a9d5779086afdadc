/*
 * Adds the account limits to the service collection: range checks on LudoOptions, a shared
 * SignInLimiter and a background janitor. Registering the checks does not run them: they run when
 * a LudoOptions value is built, and a failed one makes reading the options throw with its message.
 */
using Ludo.Server.Hosting;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Server.Accounts;

/// <summary>Registers the limits that keep one client from hurting others, and checks their settings.</summary>
internal static class AbuseLimits
{
    public static IServiceCollection AddAbuseLimits(this IServiceCollection services)
    {
        // The lock list is tested with the parser AccountService uses, so "60,600" passes, while
        // "60,,600", a zero or a step above 365 days fails. A blank PublicBaseUrl passes; any
        // other text must parse as an absolute address.
        services.AddOptions<LudoOptions>()
            .Validate(o => AccountService.TryParseLockSteps(o.OtpLockSeconds) is not null,
                "Ludo:OtpLockSeconds must be one or more positive numbers of seconds separated by commas.")
            .Validate(o => o.CodeSendsPerConnection >= 1 && o.CodeSendsPerAddress >= 1 && o.CodeChecksPerConnection >= 1 &&
                           o.CodeChecksPerAddress >= 1 && o.SignInLimitWindowSeconds >= 1,
                "Ludo:CodeSends*, Ludo:CodeChecks* and Ludo:SignInLimitWindowSeconds must be at least 1.")
            .Validate(o => o.WrongCodesPerMinuteCeiling >= 0 && o.WrongCodeSlowdownMs is >= 0 and <= 60_000,
                "Ludo:WrongCodesPerMinuteCeiling must not be negative and Ludo:WrongCodeSlowdownMs must be 0 to 60000.")
            .Validate(o => o.UnverifiedAccountHours >= 1, "Ludo:UnverifiedAccountHours must be at least 1.")
            .Validate(o => o.MaxSocketsPerAddress >= 1, "Ludo:MaxSocketsPerAddress must be at least 1.")
            .Validate(o => o.UploadsAtOnce >= 1 && o.UploadsPerDay >= 1 && o.UploadBytesPerDay >= 1,
                "Ludo:UploadsAtOnce, Ludo:UploadsPerDay and Ludo:UploadBytesPerDay must be at least 1.")
            .Validate(o => o.PublicBaseUrl.Trim().Length == 0 ||
                           (Uri.TryCreate(o.PublicBaseUrl.Trim(), UriKind.Absolute, out var u) && u.Scheme is "http" or "https"),
                "Ludo:PublicBaseUrl must be an absolute http or https address.");
        services.AddSingleton<Config.PublicAddress>();
        // One instance for the whole process, so that counts cover all sockets together.
        services.AddSingleton<SignInLimiter>();
        services.AddHostedService<UnverifiedAccountJanitor>();
        return services;
    }
}
