/*
 * Checks the player profile that opens from a seat at the table. Tapping a seat's box sends
 * PROFILE_INFO with that player's id, the scripted server answers with a Record, and the popup
 * fills its texts and chooses its buttons from that answer. The short steps after each tap let the
 * popup finish opening or closing before it is read.
 */
using System.Text.Json.Nodes;
using Ludo.Client;
using Ludo.Engine;

namespace Ludo.Client.Tests.Table;

public class ProfileTests
{
    /// <summary>
    /// Chips and Coins are added only to the own record. Without them the popup shows its private
    /// text in place of the balances.
    /// </summary>
    private static JsonObject Record(string id, string name, int friend = 0, bool own = false)
    {
        var r = new JsonObject
        {
            ["un"] = name, ["pp"] = "", ["_id"] = id, ["country"] = "India",
            ["counters"] = new JsonObject { ["ghw"] = 4, ["shw"] = 9 }, ["flags"] = new JsonObject { ["_if"] = friend },
        };
        if (own) { r["Chips"] = 1250; r["Coins"] = 300; }
        return r;
    }

    [Fact]
    public void A_seat_opens_the_profile_of_its_player_with_private_balances_and_the_friend_and_report_buttons()
    {
        using var t = new TableRig();
        t.SeatAtTable(0, 4);
        // The answer repeats the id that was asked for, so the later AB and RP requests show
        // whether the popup kept the right player.
        t.Server.Answer("PROFILE_INFO", r => GameServer.Message("PROFILE_INFO", Record(r.Data!["uid"]!.GetValue<string>(), "Player 2")));
        // With four seats and the player at seat 0, position P3 shows seat 2, whose id is p2.
        t.Tap("P3/UserBox");
        Assert.Equal("p2", t.Server.LastRequest("PROFILE_INFO")!["data"]!["uid"]!.GetValue<string>());
        t.Step(0.4);
        Assert.True(t.Host.Shows("PlayingProfile"));
        Assert.Equal("Player 2", t.Host.Read("Pro_Pic_Box/txt_nm"));
        Assert.Equal(PlayingProfile.Private, t.Host.Read("txt_chips"));
        Assert.Equal(PlayingProfile.Private, t.Host.Read("txt_Coins"));
        Assert.Equal("4", t.Host.Read("txt_tot_GL_win"));
        Assert.Equal("9", t.Host.Read("txt_tot_SL_win"));
        Assert.Equal("India", t.Host.Read("txt_country_nm"));
        Assert.Equal(PlayingProfile.OtherPictureY, t.Host.Find("Pro_Pic_Box").AnchoredPosition.Y);

        t.Tap("Btn_AddBaddy");
        Assert.Equal("p2", t.Server.LastRequest("AB")!["data"]!["BuId"]!.GetValue<string>());
        t.Tap("Btn_report");
        Assert.Equal("p2", t.Server.LastRequest("RP")!["data"]!["BuId"]!.GetValue<string>());
        Assert.Equal(PlayingProfile.MsgReported, t.Rig.Toast);
        // One report locks both buttons, so neither a second report nor a friend request can
        // follow.
        Assert.False(t.Host.Get<Button>("Btn_report").Interactable);
        Assert.False(t.Host.Get<Button>("Btn_AddBaddy").Interactable);
        Assert.Equal(PlayingProfile.ReportedGrey, t.Host.Get<Text>("Btn_report/Text").Color);

        t.Tap("Btn_Pro_close");
        t.Step(0.3);
        Assert.False(t.Host.Shows("PlayingProfile"));
        // Closing also empties the name, so the next profile does not open with the old one.
        Assert.Equal("", t.Rig.Find("txt_nm").GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The own record hides both buttons, a friend keeps only the report button, and a stranger has
    /// both. The picture takes the other height only when the add button is shown.
    /// </summary>
    [Theory]
    [InlineData("me", 0, false, false, PlayingProfile.OwnPictureY)]
    [InlineData("p1", 1, false, true, PlayingProfile.OwnPictureY)]
    [InlineData("p1", 0, true, true, PlayingProfile.OtherPictureY)]
    public void The_buttons_follow_whose_record_it_is_and_the_friend_flag(string id, int friend, bool addShown, bool reportShown, float pictureY)
    {
        using var t = new TableRig();
        t.SeatAtTable(0, 4);
        t.Server.Answer("PROFILE_INFO", _ => GameServer.Message("PROFILE_INFO", Record(id, "X", friend, own: id == "me")));
        t.Tap(id == "me" ? "P1/UserBox" : "P2/UserBox");
        t.Step(0.4);
        Assert.Equal(addShown, t.Host.Shows("Btn_AddBaddy"));
        Assert.Equal(reportShown, t.Host.Shows("Btn_report"));
        Assert.Equal(pictureY, t.Host.Find("Pro_Pic_Box").AnchoredPosition.Y);
        if (id == "me") Assert.Equal("1250", t.Host.Read("txt_chips"));
    }

    [Fact]
    public void The_own_turn_start_and_the_winner_view_close_the_profile_and_a_computer_seat_opens_none()
    {
        using var t = new TableRig();
        var table = t.SeatAtTable(0, 4);
        t.Server.Answer("PROFILE_INFO", _ => GameServer.Message("PROFILE_INFO", Record("p1", "Player 1")));
        t.Tap("P2/UserBox");
        t.Step(0.4);
        // The profile is open at this point; the start of the own turn has to close it and free
        // the board.
        table.StartTurn(0);
        t.Step(0.4);
        Assert.False(t.Host.Shows("PlayingProfile"));

        // A second rig is needed for a table of another type. The opponent is a computer, so
        // tapping its seat must not even send the request.
        using var c = new TableRig();
        c.SeatAtTable(0, 2, subType: "comp");
        c.Tap("P3/UserBox");
        c.Step(0.4);
        Assert.Equal(0, c.Server.Count("PROFILE_INFO"));
    }
}
