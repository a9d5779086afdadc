/*
 * Signs in two players on one server and lets them look at, befriend and report each other through
 * socket requests. PlayerAsync does the sign-in and returns the socket, the player's id and the
 * balance, which the tests then use as request data and expected values. Friendship is read back
 * through the _if flag of PROFILE_INFO, and the stored report straight from the database.
 */
using System.Text.Json.Nodes;
using Ludo.Server.Social;
using Ludo.Server.Storage;
using Ludo.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Server.Tests;

public class ProfileTests
{
    /// <summary>
    /// Signs in, then sends the launch request with the token to learn the id and balance. The
    /// balance is chips plus game_winning, and a reply lacking one of these fields throws here. The
    /// caller owns the returned socket and must dispose of it.
    /// </summary>
    private static async Task<(TestSocket Socket, string Id, double Balance)> PlayerAsync(TestServer server, string mobile, string name)
    {
        var socket = await server.ConnectAsync();
        string token = await server.SignInAsync(socket, mobile, name);
        var launch = (await socket.RequestAsync("AppLunchDetails", TestServer.LaunchData(mobile, token)))["data"]!;
        return (socket, launch["_id"]!.GetValue<string>(), launch["chips"]!.GetValue<double>() + launch["game_winning"]!.GetValue<double>());
    }

    [Fact]
    public async Task Another_players_record_is_public_without_balances_and_the_own_record_has_them()
    {
        await using var server = await TestServer.StartAsync();
        var (asha, ashaId, balance) = await PlayerAsync(server, "9876500001", "Asha Rani");
        await using var _ = asha;
        var (vikram, vikramId, _) = await PlayerAsync(server, "9876500002", "Vikram Rao");
        await using var __ = vikram;

        var other = (await asha.RequestAsync("PROFILE_INFO", new JsonObject { ["uid"] = vikramId }))["data"]!.AsObject();
        Assert.Equal("Vikram Rao", other["un"]!.GetValue<string>());
        Assert.Equal(vikramId, other["_id"]!.GetValue<string>());
        // No request has passed between the two players yet, so the flag starts at 0.
        Assert.Equal(0, other["flags"]!["_if"]!.GetValue<int>());
        Assert.NotNull(other["counters"]!["ghw"]);
        // The balance fields must be absent altogether; a null or zero value would also fail.
        Assert.False(other.ContainsKey("Chips") || other.ContainsKey("Coins"));

        var own = (await asha.RequestAsync("PROFILE_INFO", new JsonObject { ["uid"] = ashaId }))["data"]!.AsObject();
        // Chips in the own record is the sum of both launch fields, not the launch reply's chips
        // alone.
        Assert.Equal(balance, own["Chips"]!.GetValue<double>()); // the balance the lobby shows
        // With an empty string as data no uid is given, and the answer is the caller's own record.
        var plain = (await asha.RequestAsync("PROFILE_INFO", ""))["data"]!.AsObject();
        Assert.Equal(ashaId, plain["_id"]!.GetValue<string>());

        var missing = await asha.RequestAsync("PROFILE_INFO", new JsonObject { ["uid"] = "nobody" });
        Assert.True(missing["err"]!.GetValue<bool>());
    }

    [Fact]
    public async Task Friend_requests_both_ways_make_friends_and_reports_are_stored()
    {
        await using var server = await TestServer.StartAsync();
        var (asha, ashaId, _) = await PlayerAsync(server, "9876500011", "Asha Rani");
        await using var _ = asha;
        var (vikram, vikramId, _) = await PlayerAsync(server, "9876500012", "Vikram Rao");
        await using var __ = vikram;

        var sent = await asha.RequestAsync("AB", new JsonObject { ["BuId"] = vikramId });
        Assert.Equal(ProfileMessages.RequestSent, sent["data"]!["msg"]!.GetValue<string>());
        // The push reaches the other player unasked, as a "res" event with "ABR" as its "en". The
        // name in it must be the sender's, not the receiver's.
        var push = (await vikram.WaitEventAsync((e, a) => e == "res" && a?["en"]?.GetValue<string>() == "ABR")).Argument!;
        Assert.Equal("Asha Rani", push["data"]!["un"]!.GetValue<string>());
        // One request alone does not make friends: the flag is still 0.
        Assert.Equal(0, (await asha.RequestAsync("PROFILE_INFO", new JsonObject { ["uid"] = vikramId }))["data"]!["flags"]!["_if"]!.GetValue<int>());

        await vikram.RequestAsync("AB", new JsonObject { ["BuId"] = ashaId });
        // The matching request from the other side completes the friendship, so the same query now
        // gives 1.
        Assert.Equal(1, (await asha.RequestAsync("PROFILE_INFO", new JsonObject { ["uid"] = vikramId }))["data"]!["flags"]!["_if"]!.GetValue<int>());
        var again = await asha.RequestAsync("AB", new JsonObject { ["BuId"] = vikramId });
        // A repeat between friends is answered with a message inside data, while a request to
        // oneself, on the next line, is an error.
        Assert.Equal(ProfileMessages.AlreadyFriends, again["data"]!["msg"]!.GetValue<string>());
        Assert.True((await asha.RequestAsync("AB", new JsonObject { ["BuId"] = ashaId }))["err"]!.GetValue<bool>());

        Assert.False((await asha.RequestAsync("RP", new JsonObject { ["BuId"] = vikramId }))["err"]!.GetValue<bool>());
        Assert.True((await asha.RequestAsync("RP", new JsonObject { ["BuId"] = "nobody" }))["err"]!.GetValue<bool>());
        var db = server.Services.GetRequiredService<LudoDatabase>();
        // Exactly one report is stored for this player; the refused one for "nobody" added none to
        // the count.
        Assert.Equal(1L, db.Read(c => SocialStore.Reports(c, vikramId)));
    }
}
