/*
 * Fills one player's box from a JSON element of the result and keeps the seat and user id as text.
 * Awake looks the child controls up by name, and Start blanks the ids and hides the winnings in a
 * "comp" game. When the element belongs to the local player's seat, SET_WIN_DATA also switches the
 * shared Winner_Hendler panel between its won and lost pictures.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// One result box of the result panel: name "txt_WinName", winnings "Txt_Win_Chips" with the chip picture
/// "Img_Win_Chip_Logo", picture "PP" and the tag shown when that player has left.
/// </summary>
public sealed class Win_User_Box : Component
{
    public Text? Txt_UN;
    public Text? Txt_Chips;
    public Image? IMG_Chips;
    public IMGLoader? PP;
    public GameObject? User_Left_Teg;
    public string SeatIndex = "";
    public string uid = "";

    protected override void Awake()
    {
        Txt_UN = this.Lookup<Text>("txt_WinName");
        Txt_Chips = this.Lookup<Text>("Txt_Win_Chips");
        IMG_Chips = this.Lookup<Image>("Img_Win_Chip_Logo");
        PP = this.Lookup<IMGLoader>("PP");
        // An object already assigned is kept here, while the lookups above overwrite their fields.
        User_Left_Teg ??= this.LookupObject("User_Left_Teg");
    }

    protected override void Start()
    {
        SeatIndex = "";
        uid = "";
        if (Ludo_GS.Inst?.Game_type != "comp") return;
        if (IMG_Chips != null) IMG_Chips.GameObject.LocalScale = Vector3.Zero;
        if (Txt_Chips != null) Txt_Chips.GameObject.LocalScale = Vector3.Zero;
    }

    public void IM_LEFT()
    {
        if (User_Left_Teg != null) User_Left_Teg.LocalScale = Vector3.One;
    }

    /// <summary>Fills the box from one element of the winner view; the own box sets the panel's picture.</summary>
    public void SET_WIN_DATA(JsonObject data)
    {
        string status = data.ReadText("winner_status");
        string name = data.ReadText("user_name");
        int seat = data.ReadInt("seat_index");
        string picture = data.ReadText("profile_url");
        // Winnings and user id are optional: a null marks an absent field, and the box then keeps
        // the value it already has.
        string? amount = data.HasField("winning_amount") ? data.ReadText("winning_amount") : null;
        string? user = data.HasField("user_id") ? data.ReadText("user_id") : null;

        if (Txt_UN != null) Txt_UN.Value = name;
        SeatIndex = seat.ToString(CultureInfo.InvariantCulture);
        if (amount != null && Txt_Chips != null) Txt_Chips.Value = amount;
        if (user != null) uid = user;
        // Set both ways, so a box filled again for a player who stayed loses an earlier tag.
        if (User_Left_Teg != null) User_Left_Teg.LocalScale = status == "left" ? Vector3.One : Vector3.Zero;
        PP?.LoadIMG(picture, false);

        var gs = Ludo_GS.Inst;
        var panel = Winner_Hendler.Inst;
        // Past this point only the local player's own box goes on, since the panel's picture is
        // shared by the boxes.
        if (gs == null || panel == null || seat != gs.userinfo.Player_Seat) return;
        // "Loss" ends the celebration and shows the lost picture with its clip, "left" leaves the
        // panel as it is, and any other status shows the congratulation.
        if (status == "Loss")
        {
            panel.WIN_ANIM(false);
            panel.CONGO_LOST(false);
            SoundManager.Inst?.PlaySFX(21);
        }
        else if (status != "left") panel.CONGO_LOST(true);
    }
}
