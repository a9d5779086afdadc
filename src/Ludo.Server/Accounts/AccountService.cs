using Ludo.Server.Hosting;
using Ludo.Server.Media;
using Ludo.Server.Sms;
using Ludo.Server.Storage;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Accounts;

public enum CodeIssue
{
    Sent,
    AlreadySent,
    TooSoon,
    Locked,
    NotRegistered,
    SendFailed,
}

public sealed record CodeIssueResult(CodeIssue Outcome, int WaitSeconds = 0);

public enum CodeCheck
{
    Verified,
    Wrong,
    Locked,
    Expired,
    NoCode,
}

/// <param name="NewlyWrong">This check counted a wrong code (a wrong guess, or the guess that locked the number).</param>
public sealed record CodeCheckResult(CodeCheck Outcome, string? SessionToken = null, int TriesLeft = 0, int LockMinutes = 0,
    bool NewlyWrong = false);

/// <param name="SessionSequence">Order of issue of the session: a later sign-in has a larger one.</param>
public sealed record SignedInUser(UserRecord User, string SessionId, long SessionSequence);

/// <summary>
/// Accounts, one-time codes and sessions: sign-up creates or finds the user and sends a code; a
/// verified code yields a session token; a launch needs that token.
/// </summary>
public sealed class AccountService
{
    private readonly LudoDatabase _db;
    private readonly UserRepository _users;
    private readonly OtpRepository _otps;
    private readonly SessionRepository _sessions;
    private readonly WalletRepository _wallet;
    private readonly ISmsGateway _sms;
    private readonly AvatarCatalog _avatars;
    private readonly IOptionsMonitor<LudoOptions> _options;
    private readonly TimeProvider _time;
    private readonly ILogger<AccountService> _log;

    public AccountService(LudoDatabase db, UserRepository users, OtpRepository otps, SessionRepository sessions,
        WalletRepository wallet, ISmsGateway sms, AvatarCatalog avatars, IOptionsMonitor<LudoOptions> options,
        TimeProvider time, ILogger<AccountService> log)
    {
        _db = db;
        _users = users;
        _otps = otps;
        _sessions = sessions;
        _wallet = wallet;
        _sms = sms;
        _avatars = avatars;
        _options = options;
        _time = time;
        _log = log;
    }

    private long Now => _time.GetUtcNow().ToUnixTimeMilliseconds();

    public const string WelcomeKind = "welcome";

    /// <summary>
    /// Creates the user on first sign-up or finds it, then sends a code unless one was sent moments
    /// ago. A referral code, when given, must be a verified player's. Nothing is written to the ledger
    /// before the number is proven (the welcome bonus comes with the first verified code).
    /// </summary>
    public async Task<(CodeIssueResult Result, bool ReferralInvalid)> SignUpAsync(string mobile, string name, string? referralCode, CancellationToken ct)
    {
        bool referralInvalid = await _db.WriteAsync((c, tx) =>
        {
            var existing = _users.FindByMobile(c, tx, mobile);
            if (existing is { Verified: true })
                return false; // a sign-in: name and referral belong to the first sign-up
            string? referredBy = null;
            if (!string.IsNullOrEmpty(referralCode))
            {
                referredBy = _users.FindIdByReferralCode(c, tx, referralCode);
                if (referredBy is null || referredBy == existing?.Id)
                    return true;
            }
            if (existing is null)
            {
                var user = new UserRecord(AccountRules.NewUserId(), mobile, name, UniqueReferralCode(c, tx),
                    referredBy, _avatars.RandomDefaultPath(), Verified: false, Blocked: false, Now);
                _users.Insert(c, tx, user);
                _log.LogDebug("New unverified account {UserId} created", user.Id);
            }
            else
            {
                // Nobody has proven this number yet: the latest sign-up's details stand.
                _users.UpdateUnverifiedDetails(c, tx, existing.Id, name, referredBy);
            }
            return false;
        }, ct);
        if (referralInvalid)
            return (new CodeIssueResult(CodeIssue.Sent), true);
        return (await IssueCodeAsync(mobile, reuseRecent: true, ct), false);
    }

    /// <summary>A new code for a registered number, at most one per resend interval.</summary>
    public async Task<CodeIssueResult> ResendAsync(string mobile, CancellationToken ct)
    {
        bool known = _db.Read(c => _users.FindByMobile(c, null, mobile) is not null);
        if (!known)
            return new CodeIssueResult(CodeIssue.NotRegistered);
        return await IssueCodeAsync(mobile, reuseRecent: false, ct);
    }

    private async Task<CodeIssueResult> IssueCodeAsync(string mobile, bool reuseRecent, CancellationToken ct)
    {
        var o = _options.CurrentValue;
        string code = AccountRules.NewCode(o.OtpLength);
        var result = await _db.WriteAsync((c, tx) =>
        {
            long now = Now;
            var row = _otps.Find(c, tx, mobile);
            if (row?.LockedUntil is long lockedUntil && lockedUntil > now)
                return new CodeIssueResult(CodeIssue.Locked, SecondsUntil(lockedUntil, now));
            long resendAt = (row?.SentAt ?? long.MinValue / 2) + o.OtpResendSeconds * 1000L;
            if (row is not null && now < resendAt)
            {
                bool usable = row.CodeHash is not null && row.ExpiresAt > now;
                if (reuseRecent && usable)
                    return new CodeIssueResult(CodeIssue.AlreadySent, SecondsUntil(resendAt, now));
                return new CodeIssueResult(CodeIssue.TooSoon, SecondsUntil(resendAt, now));
            }
            string salt = AccountRules.NewSalt();
            bool lockOver = row?.LockedUntil is not null;
            _otps.Save(c, tx, new OtpRecord(mobile, AccountRules.HashCode(salt, code), salt, now,
                now + o.OtpLifetimeSeconds * 1000L, lockOver ? 0 : row?.WrongTries ?? 0, null, row?.LockCount ?? 0));
            return new CodeIssueResult(CodeIssue.Sent);
        }, ct);
        if (result.Outcome != CodeIssue.Sent)
            return result;

        try
        {
            await _sms.SendCodeAsync(mobile, code, ct);
            return result;
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            _log.LogError(ex, "The SMS gateway could not deliver a code");
            // Withdraw the code so the player may ask again at once.
            await _db.WriteAsync((c, tx) =>
            {
                var row = _otps.Find(c, tx, mobile);
                if (row is not null)
                    _otps.Save(c, tx, row with { CodeHash = null, CodeSalt = null, SentAt = 0 });
                return 0;
            }, CancellationToken.None);
            return new CodeIssueResult(CodeIssue.SendFailed);
        }
    }

    /// <summary>Checks a code; on success the code is used up and a new session token is issued.</summary>
    public Task<CodeCheckResult> VerifyAsync(string mobile, string code, CancellationToken ct)
    {
        var o = _options.CurrentValue;
        return _db.WriteAsync((c, tx) =>
        {
            long now = Now;
            var row = _otps.Find(c, tx, mobile);
            if (row is null)
                return new CodeCheckResult(CodeCheck.NoCode);
            if (row.LockedUntil is long lockedUntil && lockedUntil > now)
                return new CodeCheckResult(CodeCheck.Locked, LockMinutes: MinutesUntil(lockedUntil, now));
            if (row.CodeHash is null || row.CodeSalt is null)
                return new CodeCheckResult(CodeCheck.NoCode);
            if (row.ExpiresAt <= now)
                return new CodeCheckResult(CodeCheck.Expired);

            if (!AccountRules.CodeMatches(row.CodeSalt, row.CodeHash, code))
            {
                int tries = row.WrongTries + 1;
                if (tries >= o.OtpMaxWrongTries)
                {
                    int locks = row.LockCount + 1;
                    long until = now + LockSeconds(o, locks) * 1000L;
                    _otps.Save(c, tx, row with { CodeHash = null, CodeSalt = null, WrongTries = 0, LockedUntil = until, LockCount = locks });
                    _log.LogWarning("A mobile number was locked after {Tries} wrong codes (lock {Locks} in a row)", tries, locks);
                    return new CodeCheckResult(CodeCheck.Locked, LockMinutes: MinutesUntil(until, now), NewlyWrong: true);
                }
                _otps.Save(c, tx, row with { WrongTries = tries, LockedUntil = null });
                return new CodeCheckResult(CodeCheck.Wrong, TriesLeft: o.OtpMaxWrongTries - tries, NewlyWrong: true);
            }

            var user = _users.FindByMobile(c, tx, mobile);
            if (user is null)
                return new CodeCheckResult(CodeCheck.NoCode);
            _otps.Delete(c, tx, mobile);
            if (!user.Verified)
            {
                _users.MarkVerified(c, tx, user.Id);
                long welcome = (long)decimal.Round(o.WelcomeBalance * 100m);
                // Accounts created before the bonus moved here already have theirs.
                if (welcome > 0 && !_wallet.HasEntryOfKind(c, tx, user.Id, WelcomeKind))
                    _wallet.Append(c, tx, user.Id, WalletBucket.Bonus, welcome, WelcomeKind, null, now);
                _log.LogInformation("Account {UserId} verified", user.Id);
            }
            // A new sign-in ends every earlier one: a token someone else obtained stops working.
            int revoked = _sessions.RevokeAllOfUser(c, tx, user.Id, now);
            if (revoked > 0)
                _log.LogInformation("User {UserId} signed in again; {Count} earlier session(s) ended", user.Id, revoked);
            string token = AccountRules.NewToken();
            _sessions.Insert(c, tx, AccountRules.NewSessionId(), AccountRules.HashToken(token), user.Id, now,
                now + o.SessionDays * 86_400_000L);
            return new CodeCheckResult(CodeCheck.Verified, token);
        }, ct);
    }

    /// <summary>The user and session of a token, when the token is valid and belongs to <paramref name="mobile"/>.</summary>
    public async Task<SignedInUser?> AuthenticateAsync(string token, string? mobile, CancellationToken ct)
    {
        string hash = AccountRules.HashToken(token);
        return await _db.WriteAsync((c, tx) =>
        {
            long now = Now;
            var session = _sessions.FindByTokenHash(c, tx, hash);
            if (session is null || session.RevokedAt is not null || session.ExpiresAt <= now)
                return null;
            var user = _users.FindById(c, tx, session.UserId);
            if (user is null || (mobile is not null && user.Mobile != mobile))
                return null;
            _sessions.Touch(c, tx, session.Id, now);
            return new SignedInUser(user, session.Id, session.Sequence);
        }, ct);
    }

    public Task RecordLaunchAsync(string userId, string? deviceId, double? appVersion, CancellationToken ct) =>
        _db.WriteAsync((c, tx) =>
        {
            _users.RecordLaunch(c, tx, userId, Now, deviceId, appVersion);
            return 0;
        }, ct);

    public Task RevokeSessionAsync(string sessionId) =>
        _db.WriteAsync((c, tx) =>
        {
            _sessions.Revoke(c, tx, sessionId, Now);
            return 0;
        });

    /// <summary>Removes accounts whose number was never verified within the configured time.</summary>
    public async Task<int> RemoveStaleUnverifiedAsync(CancellationToken ct)
    {
        long now = Now;
        long before = now - _options.CurrentValue.UnverifiedAccountHours * 3_600_000L;
        int removed = await _db.WriteAsync((c, tx) => _users.DeleteUnverifiedBefore(c, tx, before, now), ct);
        if (removed > 0)
            _log.LogInformation("Removed {Count} account(s) never verified", removed);
        return removed;
    }

    /// <summary>Lock length for the <paramref name="locksInARow"/>-th lock in a row.</summary>
    internal static long LockSeconds(LudoOptions o, int locksInARow)
    {
        var steps = LockSteps(o.OtpLockSeconds);
        return steps[Math.Clamp(locksInARow - 1, 0, steps.Length - 1)];
    }

    /// <summary>Parses the comma-separated lock lengths; null when the text is not a list of positive seconds.</summary>
    internal static long[]? TryParseLockSteps(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        var steps = new long[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!long.TryParse(parts[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out steps[i]) ||
                steps[i] < 1 || steps[i] > 365L * 86_400)
                return null;
        return steps;
    }

    private static long[] LockSteps(string text) => TryParseLockSteps(text) ?? [600];

    public WalletBalance Balance(string userId) => _db.Read(c => _wallet.Balance(c, null, userId));

    private string UniqueReferralCode(Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction tx)
    {
        while (true)
        {
            string code = AccountRules.NewReferralCode();
            if (!_users.ReferralCodeTaken(c, tx, code))
                return code;
        }
    }

    private static int SecondsUntil(long at, long now) => (int)Math.Max(1, (at - now + 999) / 1000);

    private static int MinutesUntil(long at, long now) => (int)Math.Max(1, (at - now + 59_999) / 60_000);
}
