/*
 * Answers the socket requests that take a player from a mobile number to a signed-in socket.
 * Sign-up or resend has AccountService send a code, verification turns that code into a session
 * token, and a launch with the token binds the socket to the user. The three code requests
 * normalise their input, ask the shared SignInLimiter, call the service and turn its outcome into
 * a reply. A launch also settles which socket holds the user: under one lock it compares session
 * order, binds the new socket and unbinds the others, then notifies or disconnects those outside
 * the lock.
 */
using System.Text.Json.Nodes;
using Ludo.Server.Messaging;
using Ludo.Server.SocketIo;
using Microsoft.Extensions.Logging;

namespace Ludo.Server.Accounts;

/// <summary>"SIGNUP", "VOTP", "ROTP" and the launch requests "AppLunchDetails" / "USER_REGISTER".</summary>
public sealed class AccountMessages : IMessageModule
{
    public const string SignUp = "SIGNUP";
    public const string VerifyCode = "VOTP";
    public const string ResendCode = "ROTP";
    public const string Launch = "AppLunchDetails";
    public const string Register = "USER_REGISTER";
    public const string SameAccountPush = "NCC";

    private readonly AccountService _accounts;
    private readonly ISocketIoServer _sockets;
    private readonly PushSender _push;
    private readonly IActiveTableLookup _tables;
    private readonly SignInLimiter _limits;
    private readonly ILogger<AccountMessages> _log;
    /// <summary>
    /// Held while a launch reads a user's sockets and changes their bindings. Without it two
    /// launches of one user could each miss the other and both stay bound.
    /// </summary>
    private readonly object _bindGate = new();

    /// <summary>Key in <see cref="ISocketConnection.Items"/>: the order of issue of the bound session.</summary>
    private const string SessionSequenceItem = "accounts.session-sequence";

    public AccountMessages(AccountService accounts, ISocketIoServer sockets, PushSender push,
        IActiveTableLookup tables, SignInLimiter limits, ILogger<AccountMessages> log)
    {
        _accounts = accounts;
        _limits = limits;
        _sockets = sockets;
        _push = push;
        _tables = tables;
        _log = log;
    }

    public void Map(MessageMap map)
    {
        // None of these may require a user, because a socket has none until a launch succeeds.
        // Both launch names share one handler.
        map.Add(SignUp, SignUpAsync, requiresUser: false)
            .Add(VerifyCode, VerifyAsync, requiresUser: false)
            .Add(ResendCode, ResendAsync, requiresUser: false)
            .Add(Launch, LaunchAsync, requiresUser: false)
            .Add(Register, LaunchAsync, requiresUser: false);
    }

    private async Task<Reply?> SignUpAsync(RequestContext ctx)
    {
        string? mobile = AccountRules.NormalizeMobile(ctx.OptionalText("mobile_number", 20));
        if (mobile is null)
            return SignUpRefused(AccountTexts.InvalidMobile);
        string? name = AccountRules.NormalizeName(ctx.OptionalText("user_name", 60));
        if (name is null)
            return SignUpRefused(AccountTexts.InvalidName);
        string? referral = ctx.OptionalText("ref_code", 20);
        // A number here is the wait in seconds, and null means go ahead. Asking after the input
        // checks means a mistyped number or name is refused without reaching the limiter.
        if (_limits.TryAcquire(ctx.Socket, SignInAction.SendCode) is int wait)
            return SignUpRefused(AccountTexts.SlowDown(wait));

        var (result, referralInvalid) = await _accounts.SignUpAsync(mobile, name, referral, ctx.CancellationToken);
        // Must be tested before the outcome: with an invalid referral the service sends no code,
        // yet its result still reads Sent.
        if (referralInvalid)
            return SignUpRefused(AccountTexts.InvalidReferral);
        // AlreadySent counts as accepted because the earlier code is still usable, so the client
        // can go on to verification. The lock wait comes in seconds and is rounded up to minutes:
        // 61 becomes (61 + 59) / 60 = 2.
        return result.Outcome switch
        {
            CodeIssue.Sent => SignUpAccepted(AccountTexts.OtpSent),
            CodeIssue.AlreadySent => SignUpAccepted(AccountTexts.OtpAlreadySent),
            CodeIssue.TooSoon => SignUpRefused(AccountTexts.ResendWait(result.WaitSeconds)),
            CodeIssue.Locked => SignUpRefused(AccountTexts.Locked((result.WaitSeconds + 59) / 60)),
            _ => SignUpRefused(AccountTexts.SendFailed),
        };
    }

    // The client reads "data"."status" and "data"."msg" of this reply.
    private static Reply SignUpAccepted(string msg) =>
        Reply.Ok(new JsonObject { ["status"] = true, ["msg"] = msg }, msg);

    private static Reply SignUpRefused(string msg) =>
        Reply.Fail(msg, new JsonObject { ["status"] = false, ["msg"] = msg });

    private async Task<Reply?> VerifyAsync(RequestContext ctx)
    {
        string? mobile = AccountRules.NormalizeMobile(ctx.OptionalText("mobile_number", 20));
        if (mobile is null)
            return VerifyRefused(AccountTexts.InvalidMobile);
        // A missing otp is not refused here; it passes through the limiter and the service's check
        // like any other text.
        string code = ctx.OptionalText("otp", 12) ?? "";
        if (_limits.TryAcquire(ctx.Socket, SignInAction.CheckCode) is int wait)
            return VerifyRefused(AccountTexts.SlowDown(wait));

        var result = await _accounts.VerifyAsync(mobile, code, ctx.CancellationToken);
        // NewlyWrong is set for a wrong guess and for the guess that triggers the lock, but not
        // for attempts made while the lock runs. The reply waits until this call finishes.
        if (result.NewlyWrong)
            await _limits.AfterWrongCodeAsync(ctx.CancellationToken);
        // LockMinutes is already in minutes, so it needs no rounding as the sign-up wait does. The
        // last arm covers NoCode: no code was requested, it was withdrawn or used up, or the
        // account no longer exists.
        return result.Outcome switch
        {
            CodeCheck.Verified => Reply.Ok(
                new JsonObject { ["code_verify"] = true, ["session_token"] = result.SessionToken },
                AccountTexts.OtpVerified),
            CodeCheck.Wrong => VerifyRefused(AccountTexts.WrongOtp(result.TriesLeft)),
            CodeCheck.Locked => VerifyRefused(AccountTexts.Locked(result.LockMinutes)),
            CodeCheck.Expired => VerifyRefused(AccountTexts.OtpExpired),
            _ => VerifyRefused(AccountTexts.OtpMissing),
        };
    }

    private static Reply VerifyRefused(string msg) => Reply.Fail(msg, new JsonObject { ["code_verify"] = false });

    private async Task<Reply?> ResendAsync(RequestContext ctx)
    {
        string? mobile = AccountRules.NormalizeMobile(ctx.OptionalText("mobile_number", 20));
        if (mobile is null)
            return ResendRefused(AccountTexts.InvalidMobile);
        if (_limits.TryAcquire(ctx.Socket, SignInAction.SendCode) is int wait)
            return ResendRefused(AccountTexts.SlowDown(wait));
        var result = await _accounts.ResendAsync(mobile, ctx.CancellationToken);
        // ResendAsync never reuses a recent code, so asking again inside the interval gives
        // TooSoon even while the earlier code is still usable.
        return result.Outcome switch
        {
            CodeIssue.Sent => Reply.Ok(new JsonObject { ["status"] = true }, AccountTexts.OtpSent),
            CodeIssue.TooSoon or CodeIssue.AlreadySent => ResendRefused(AccountTexts.ResendWait(result.WaitSeconds)),
            CodeIssue.Locked => ResendRefused(AccountTexts.Locked((result.WaitSeconds + 59) / 60)),
            CodeIssue.NotRegistered => ResendRefused(AccountTexts.NotRegistered),
            _ => ResendRefused(AccountTexts.SendFailed),
        };
    }

    private static Reply ResendRefused(string msg) => Reply.Fail(msg, new JsonObject { ["status"] = false });

    /// <summary>
    /// Starts the session of a socket. A launch is accepted only with a valid session token issued for
    /// the same mobile number; the socket then acts for that user. Other sockets of the same user are
    /// told ("NCC") and lose the user; a different device's session ends with it. A launch never ends
    /// a session issued after its own: it is refused instead.
    /// </summary>
    private static long SessionSequenceOf(ISocketConnection socket) =>
        socket.Items.TryGetValue(SessionSequenceItem, out var value) && value is long sequence ? sequence : long.MinValue;

    /// <summary>
    /// Authenticates the token, takes the user over from older sockets, records the launch and
    /// replies with profile, balance and table. Verifying a code revokes earlier sessions in the
    /// database but leaves their sockets bound; those sockets lose the user here.
    /// </summary>
    private async Task<Reply?> LaunchAsync(RequestContext ctx)
    {
        string? token = ctx.OptionalText("session_token", 200);
        string? mobile = AccountRules.NormalizeMobile(ctx.OptionalText("mobile_number", 20));
        if (string.IsNullOrEmpty(token) || mobile is null)
            return Reply.Fail(AccountTexts.SessionExpired);
        // Null covers an unknown, revoked or expired token as well as one issued for another
        // number; the client gets the same answer for each.
        var signedIn = await _accounts.AuthenticateAsync(token, mobile, ctx.CancellationToken);
        if (signedIn is null)
            return Reply.Fail(AccountTexts.SessionExpired);
        var user = signedIn.User;
        if (user.Blocked)
            return Reply.Fail(AccountTexts.Blocked);

        // The version is only recorded, so a malformed one is stored as null instead of failing
        // the launch.
        double? appVersion = null;
        try
        {
            appVersion = ctx.OptionalNumber("app_version");
        }
        catch (RequestException)
        {
        }
        string? deviceId = ctx.OptionalText("device_id", 128);

        (ISocketConnection Socket, string? Session)[] earlier;
        lock (_bindGate)
        {
            // The session keys are copied before anything is unbound, since the loop after the
            // lock still needs them to tell a reconnect from another device.
            earlier = _sockets.ConnectionsOf(user.Id)
                .Where(s => s.Id != ctx.Socket.Id)
                .Select(s => (s, s.BindingKey))
                .ToArray();
            // Authentication ran before the lock, so a newer sign-in may have launched meanwhile.
            // If a socket is bound with sequence 7 and this token has 5, this launch is refused
            // and nothing changes; with 9 it takes over. A socket without a stored sequence counts
            // as long.MinValue and cannot block.
            if (earlier.Any(e => e.Session != signedIn.SessionId && SessionSequenceOf(e.Socket) > signedIn.SessionSequence))
                return Reply.Fail(AccountTexts.SessionExpired);
            // Stored inside the lock together with the binding, so the next launch to enter
            // compares against the right sequence.
            ctx.Socket.Items[SessionSequenceItem] = signedIn.SessionSequence;
            ctx.Socket.BindUser(user.Id, signedIn.SessionId);
            foreach (var (other, _) in earlier)
                other.UnbindUser();
        }
        // Disconnecting and revoking are awaited, which C# does not allow inside a lock. By now
        // the old sockets no longer act for the user.
        foreach (var (other, otherSession) in earlier)
        {
            // The session must not be revoked in this branch: it is the one just bound to the new
            // socket.
            if (otherSession == signedIn.SessionId)
            {
                // The same device on a fresh connection: the old one is stale.
                await other.DisconnectAsync("replaced by a newer connection");
                continue;
            }
            _push.ToSocket(other, SameAccountPush, new JsonObject { ["msg"] = AccountTexts.SignedInElsewhere },
                AccountTexts.SignedInElsewhere);
            // No cancellation token is passed, so the old session is revoked even if this request
            // is cancelled.
            if (otherSession is not null)
                await _accounts.RevokeSessionAsync(otherSession);
        }
        if (earlier.Length > 0)
            _log.LogInformation("User {UserId} launched again; {Count} earlier socket(s) signed out", user.Id, earlier.Length);
        await _accounts.RecordLaunchAsync(user.Id, deviceId, appVersion, ctx.CancellationToken);

        var balance = _accounts.Balance(user.Id);
        var table = await _tables.FindAsync(user.Id, ctx.CancellationToken);
        return Reply.Ok(new JsonObject
        {
            ["_id"] = user.Id,
            ["display_user_name"] = user.DisplayName,
            ["profile_url"] = user.ProfileUrl,
            ["chips"] = balance.Chips,
            ["game_winning"] = balance.Winnings,
            ["table_id"] = table.TableId,
            ["rejoin"] = table.Rejoin,
        });
    }
}
