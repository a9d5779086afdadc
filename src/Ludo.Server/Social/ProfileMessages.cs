/*
 * Serves three requests about other players, each registered with the default that demands a
 * signed-in socket. A handler takes the caller from the socket and the other player from the
 * request's fields, then does its database work in one read or write callback. The store class at
 * the end holds the SQL and creates its tables on demand, so each callback calls Ensure before
 * touching them. Expected refusals come back as values from the callback and are turned into
 * replies outside it.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Ludo.Server.Messaging;
using Ludo.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Ludo.Server.Social;

/// <summary>
/// A player's public record ("PROFILE_INFO", optionally naming another player by "uid"), friend requests
/// ("AB") and reports ("RP"). Another player's balances are private: "Chips" and "Coins" go only with the
/// caller's own record. Friend requests and reports are stored; a request both ways makes two players friends.
/// </summary>
public sealed class ProfileMessages(LudoDatabase db, UserRepository users, WalletRepository wallet, PushSender push, TimeProvider time)
    : IMessageModule
{
    public const string ProfileInfo = "PROFILE_INFO";
    public const string AddBuddy = "AB";
    public const string Report = "RP";
    public const string BuddyRequestPush = "ABR";
    public const string Country = "India";
    public const string NoSuchPlayer = "This player could not be found.";
    public const string RequestSent = "Friend request sent.";
    public const string AlreadyFriends = "You are already friends.";
    public const string NotYourself = "You cannot do that to yourself.";
    public const string Reported = "Successfully reported.";

    private const int IdLength = 64;

    public void Map(MessageMap map) => map
        .Add(ProfileInfo, ProfileAsync)
        .Add(AddBuddy, AddBuddyAsync)
        .Add(Report, ReportAsync);

    private Task<Reply?> ProfileAsync(RequestContext ctx)
    {
        string caller = ctx.UserId;
        // A missing, null or blank "uid" means the caller's own record, since OptionalText trims
        // the text and only a non-empty result is used.
        string id = ctx.OptionalText("uid", IdLength) is { Length: > 0 } uid ? uid : caller;
        var reply = db.Read(c =>
        {
            // Needed even for a read: the friendship query below would fail if the tables had not
            // been created yet.
            SocialStore.Ensure(c);
            var user = users.FindById(c, null, id);
            if (user is null) return Reply.Fail(NoSuchPlayer);
            var data = new JsonObject
            {
                ["un"] = user.DisplayName, ["pp"] = user.ProfileUrl, ["_id"] = user.Id, ["country"] = Country,
                // Gold and silver coin games are not played on this server, so no such wins are counted.
                ["counters"] = new JsonObject { ["ghw"] = 0, ["shw"] = 0 },
                ["flags"] = new JsonObject { ["_if"] = id != caller && SocialStore.AreFriends(c, caller, id) ? 1 : 0 },
            };
            // Compares ids, so a caller who names their own id in "uid" also gets the balances.
            if (id == caller)
            {
                data["Chips"] = (double)wallet.Balance(c, null, caller).Total;
                data["Coins"] = 0;
            }
            return Reply.Ok(data);
        });
        return Task.FromResult<Reply?>(reply);
    }

    private async Task<Reply?> AddBuddyAsync(RequestContext ctx)
    {
        string caller = ctx.UserId;
        string target = ctx.RequiredText("BuId", IdLength);
        // Refused before any database work. The text is sent both as the reply's "msg" and inside
        // its data.
        if (target == caller) return Reply.Fail(NotYourself, new JsonObject { ["msg"] = NotYourself });
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        // The outcome is null when the request was accepted; otherwise it is the text explaining
        // why nothing was added. The caller's name is read in the same callback for the push that
        // follows.
        var (outcome, callerName) = await db.WriteAsync((c, tx) =>
        {
            SocialStore.Ensure(c, tx);
            // Both columns of a request reference users(id), so the target is looked up before the
            // insert.
            if (users.FindById(c, tx, target) is null) return ((string?)NoSuchPlayer, "");
            if (SocialStore.AreFriends(c, caller, target, tx)) return (AlreadyFriends, "");
            // A repeated request leaves the stored row unchanged but still gives a null outcome,
            // so the target is pushed again.
            SocialStore.AddRequest(c, tx, caller, target, now);
            return (null, users.FindById(c, tx, caller)?.DisplayName ?? "");
        }, ctx.CancellationToken);
        if (outcome == NoSuchPlayer) return Reply.Fail(NoSuchPlayer, new JsonObject { ["msg"] = NoSuchPlayer });
        // Being friends already is reported with "err" false, unlike an unknown player.
        if (outcome != null) return Reply.Ok(new JsonObject { ["msg"] = outcome }, outcome);
        // Sent only after the write has returned. The count of reached connections is ignored: a
        // target who is not connected gets no push, but the request stays stored.
        push.ToUser(target, BuddyRequestPush, new JsonObject { ["un"] = callerName, ["_id"] = caller });
        return Reply.Ok(new JsonObject { ["msg"] = RequestSent }, RequestSent);
    }

    private async Task<Reply?> ReportAsync(RequestContext ctx)
    {
        string caller = ctx.UserId;
        string target = ctx.RequiredText("BuId", IdLength);
        if (target == caller) return Reply.Fail(NotYourself);
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        bool known = await db.WriteAsync((c, tx) =>
        {
            SocialStore.Ensure(c, tx);
            if (users.FindById(c, tx, target) is null) return false;
            // Adds a row each time, so repeated reports by the same player are all kept.
            SocialStore.AddReport(c, tx, caller, target, now);
            return true;
        }, ctx.CancellationToken);
        // The client shows its own confirmation; the reply only confirms the report is stored.
        return known ? Reply.Ok(new JsonObject { ["msg"] = Reported }, Reported) : Reply.Fail(NoSuchPlayer);
    }
}

/// <summary>The stored friend requests and reports (tables made on first use).</summary>
public static class SocialStore
{
    /// <summary>
    /// The key of buddy_requests is the ordered pair, so A to B and B to A are two separate rows,
    /// each stored at most once. That is why a count of 2 in AreFriends means both have asked, and
    /// why a count of 1 is only a pending request. Reports have their own id and no such limit.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS buddy_requests (
            from_user  TEXT NOT NULL REFERENCES users(id),
            to_user    TEXT NOT NULL REFERENCES users(id),
            created_at INTEGER NOT NULL,
            PRIMARY KEY (from_user, to_user)
        );
        CREATE TABLE IF NOT EXISTS player_reports (
            id          INTEGER PRIMARY KEY AUTOINCREMENT,
            reporter    TEXT NOT NULL REFERENCES users(id),
            reported    TEXT NOT NULL REFERENCES users(id),
            created_at  INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS player_reports_by_reported ON player_reports(reported);
        """;

    /// <summary>
    /// IF NOT EXISTS makes repeated calls harmless. Call it before the other methods here, which
    /// assume the tables exist.
    /// </summary>
    public static void Ensure(SqliteConnection c, SqliteTransaction? tx = null) => c.Execute(tx, Schema);

    /// <summary>
    /// OR IGNORE keeps the first row and its created_at when the same request is made again.
    /// </summary>
    public static void AddRequest(SqliteConnection c, SqliteTransaction tx, string from, string to, long at) =>
        c.Execute(tx, "INSERT OR IGNORE INTO buddy_requests (from_user, to_user, created_at) VALUES ($f, $t, $at);",
            ("$f", from), ("$t", to), ("$at", at));

    public static void AddReport(SqliteConnection c, SqliteTransaction tx, string reporter, string reported, long at) =>
        c.Execute(tx, "INSERT INTO player_reports (reporter, reported, created_at) VALUES ($r, $d, $at);",
            ("$r", reporter), ("$d", reported), ("$at", at));

    /// <summary>Both have asked the other.</summary>
    public static bool AreFriends(SqliteConnection c, string a, string b, SqliteTransaction? tx = null) =>
        Convert.ToInt64(c.Scalar(tx,
            "SELECT COUNT(*) FROM buddy_requests WHERE (from_user = $a AND to_user = $b) OR (from_user = $b AND to_user = $a);",
            ("$a", a), ("$b", b)) ?? 0L, CultureInfo.InvariantCulture) == 2;

    /// <summary>
    /// Counts rows, not distinct reporters: three reports from one player give 3, and a player
    /// never reported gives 0.
    /// </summary>
    public static long Reports(SqliteConnection c, string reported) =>
        Convert.ToInt64(c.Scalar(null, "SELECT COUNT(*) FROM player_reports WHERE reported = $d;", ("$d", reported)) ?? 0L,
            CultureInfo.InvariantCulture);
}
