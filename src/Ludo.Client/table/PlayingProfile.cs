/*
 * Shows one player's profile in a popup that is filled in two steps. Open_Profile blanks the
 * texts, opens the panel and sends the request; SET_PROFILE_DATA later writes the reply into the
 * texts and picks the buttons and picture height for the own record, a friend or another player.
 * The id from that reply stays in pro_uid, which the friend and report requests send. Both buttons
 * turn themselves off when clicked, and the next reply that shows them turns them on again.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The in-game profile panel opened from a seat: picture, name, balances (the own record only; another
/// player's show "—"), games won, country, and the friend request "Btn_AddBaddy" and report "Btn_report"
/// buttons, which another player's profile offers. It asks the server with "PROFILE_INFO" naming the
/// seat's player and is filled by the reply.
/// </summary>
public sealed class PlayingProfile : SingletonComponent<PlayingProfile>
{
    public const string Private = "—";
    public const string MsgReported = "Successfully reported.!";
    public const float OwnPictureY = 70f;
    public const float OtherPictureY = 15f;
    public static readonly Color ReportedGrey = Color.Hex("#8F8F8F");

    public IMGLoader? PP;
    public Text? txt_nm;
    public Text? txt_chips;
    public Text? txt_Coins;
    public Text? txt_tot_GL_win;
    public Text? txt_tot_SL_win;
    public Text? txt_country_nm;
    public string pro_uid = "";

    private GameObject? _addBuddy;
    private GameObject? _report;
    private GameObject? _picBox;

    protected override void Start()
    {
        this.BindButton("Btn_Pro_close", close_Profile);
        _addBuddy = this.BindButton("Btn_AddBaddy", Add_Buddy)?.GameObject;
        _report = this.BindButton("Btn_report", Btn_Report)?.GameObject;
        _picBox = this.LookupObject("Pro_Pic_Box");
    }

    public bool IsOpen => PopupAnim.IsOpen(GameObject);

    /// <summary>Opens the panel and asks for the profile of <paramref name="uid"/>.</summary>
    public void Open_Profile(string uid)
    {
        // Blanked before opening, so the previous player's texts are not seen while the reply is
        // on its way.
        RESEt_DATA();
        Ludo_GS.Inst?.iTwin_Open(GameObject);
        TableNet.Send(e => e.PROFILE_INFO(uid));
    }

    public void SET_PROFILE_DATA(JsonObject data)
    {
        string name = data.ReadText("un");
        string id = data.ReadText("_id");
        // A reply without "flags" counts as 0, so the friend button is offered; only the value 1
        // hides it.
        int friend = data.HasField("flags") ? data.ReadObject("flags").ReadInt("_if") : 0;
        var counters = data.HasField("counters") ? data.ReadObject("counters") : null;
        string gold = counters != null ? counters.ReadText("ghw") : "0";
        string silver = counters != null ? counters.ReadText("shw") : "0";
        // A missing balance shows the dash, whereas missing counters above show "0".
        string coins = data.HasField("Coins") ? data.ReadText("Coins") : Private;
        string chips = data.HasField("Chips") ? data.ReadText("Chips") : Private;
        string country = data.HasField("country") ? data.ReadText("country") : "";
        string picture = data.HasField("pp") ? data.ReadText("pp") : "";

        RESEt_DATA();
        Set(txt_nm, name);
        pro_uid = id;
        Set(txt_tot_GL_win, gold);
        Set(txt_tot_SL_win, silver);
        Set(txt_Coins, coins);
        Set(txt_chips, chips);
        Set(txt_country_nm, country);
        PP?.LoadIMG(picture, false);

        // Returning here keeps the report button hidden, because the code below shows it for
        // everyone else, friends included. With no session object the id is compared with null and
        // the record is handled as another player's.
        if (pro_uid == Ludo_GS.Inst?.userinfo.ID)
        {
            Show(_addBuddy, false);
            Show(_report, false);
            MovePicture(OwnPictureY);
            return;
        }
        if (friend == 1)
        {
            Show(_addBuddy, false);
            MovePicture(OwnPictureY);
        }
        else
        {
            Show(_addBuddy, true);
            MovePicture(OtherPictureY);
        }
        Show(_report, true);
        // Undoes the grey that Btn_Report leaves on the label.
        if (_report != null && _report.Children.Count > 0) UiKit.TextOf(_report.Children[0]).Color = Color.White;
    }

    /// <summary>
    /// Blanks the six texts only; pro_uid, the picture and the buttons stay as they are.
    /// </summary>
    public void RESEt_DATA()
    {
        foreach (var t in new[] { txt_nm, txt_chips, txt_Coins, txt_tot_GL_win, txt_tot_SL_win, txt_country_nm }) Set(t, "");
    }

    public void close_Profile()
    {
        RESEt_DATA();
        Ludo_GS.Inst?.iTwin_Close(GameObject, 0.2f);
    }

    public void Add_Buddy()
    {
        // Stays off until a reply shows the button again through Show, so repeated clicks send one
        // request.
        SetClickable(_addBuddy, false);
        string id = pro_uid;
        TableNet.Send(e => e.AB(id));
    }

    public void Btn_Report()
    {
        SetClickable(_report, false);
        if (_report != null && _report.Children.Count > 0) UiKit.TextOf(_report.Children[0]).Color = ReportedGrey;
        string id = pro_uid;
        TableNet.Send(e => e.RP(id));
        Alert_MSG.Inst?.Show(MsgReported);
    }

    private static void Set(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }

    /// <summary>
    /// Hides by scaling to zero, so the object stays active; showing it also makes its button
    /// clickable again.
    /// </summary>
    private static void Show(GameObject? o, bool shown)
    {
        if (o == null) return;
        o.LocalScale = shown ? Vector3.One : Vector3.Zero;
        if (shown) SetClickable(o, true);
    }

    private static void SetClickable(GameObject? o, bool on)
    {
        var b = o?.GetComponent<Button>();
        if (b != null) b.Interactable = on;
    }

    private void MovePicture(float y)
    {
        if (_picBox != null) _picBox.AnchoredPosition = _picBox.AnchoredPosition with { Y = y };
    }
}
