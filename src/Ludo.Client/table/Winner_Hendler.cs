using System.Numerics;
using System.Text.Json.Nodes;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The result panel of the table: one <see cref="Win_User_Box"/> per seat, the celebration shown for a win,
/// the congratulation and lost pictures, the rematch countdown and the home button "Btn_WIN_HOME". The panel
/// waits off screen (at scale zero) and slides down to the place of the object "Profile" when the game ends.
/// </summary>
public sealed class Winner_Hendler : SingletonComponent<Winner_Hendler>
{
    /// <summary>Speed of the slide in, canvas units per second.</summary>
    public const float SlideInSpeed = 1000f;
    public const float SlideOutSeconds = 0.3f;
    /// <summary>Where the panel waits: above the top edge of the canvas.</summary>
    public const float OffScreenY = 1400f;
    public const string RematchPrefix = "Rematch start in ";
    public const string RematchSuffix = " second";

    public List<GameObject> Winner_Box_List = new();
    public Component? Anim;
    public GameObject? TXTRematchTime;
    public GameObject? Congrats_IMG;
    public GameObject? Lost_IMG;
    public Text? Txt_GameID;
    public int Rematch_Time;

    private GameObject? _profileMark;

    protected override void Awake()
    {
        base.Awake();
        _profileMark = this.LookupObject("Profile");
        Txt_GameID ??= this.Lookup<Text>("Txt_GameID");
        this.BindButton("Btn_WIN_HOME", BTN_HOME);
    }

    protected override void Start() => Rematch_Time = 0;

    /// <summary>The panel is in view (or sliding): it waits off screen at scale zero.</summary>
    public bool IsShowing => GameObject.LocalScale.X > 0f;

    private Text? RematchLabel => TXTRematchTime == null ? null : UiKit.TextOf(TXTRematchTime);

    public void Show_Win_User_Box(int total_User)
    {
        if (total_User == 2)
        {
            foreach (var b in Winner_Box_List) PopupAnim.Set(b, false);
            for (int i = 0; i < 2 && i < Winner_Box_List.Count; i++) PopupAnim.Set(Winner_Box_List[i], true);
            return;
        }
        foreach (var b in Winner_Box_List) PopupAnim.Set(b, true);
    }

    public void Show_Final_Winner(bool fl)
    {
        Log.Info("WinShow >>>>>>>>>>>>" + (fl ? "True" : "False"));
        float y = _profileMark?.AnchoredPosition.Y ?? 0f;
        var from = GameObject.AnchoredPosition;
        var to = new Vector2(from.X, y);
        Game.Tweens.KillAll(GameObject);
        GameObject.LocalScale = Vector3.One;
        float seconds = Vector2.Distance(from, to) / SlideInSpeed;
        if (seconds <= 0f) GameObject.AnchoredPosition = to;
        else Game.Tweens.MoveAnchored(GameObject, to, seconds).SetEase(Ease.Linear);
        if (fl) WIN_ANIM(true);
    }

    public void Close_Final_Winner()
    {
        Game.Tweens.KillAll(GameObject);
        var panel = GameObject;
        Game.Tweens.MoveAnchored(panel, new Vector2(panel.AnchoredPosition.X, OffScreenY), SlideOutSeconds).SetEase(Ease.Linear)
            .OnComplete(() => { if (panel.IsAlive) panel.LocalScale = Vector3.Zero; });
    }

    public void WIN_ANIM(bool fl)
    {
        if (Anim == null) return;
        Anim.Enabled = fl;
        Anim.GameObject.LocalScale = fl ? Vector3.One : Vector3.Zero;
    }

    public void WIN_ANIM_STOP()
    {
        WIN_ANIM(false);
        Close_Final_Winner();
    }

    public void CONGO_LOST(bool fl)
    {
        Congrats_IMG?.SetActive(fl);
        Lost_IMG?.SetActive(!fl);
    }

    /// <summary>"FIRST_WD": the local player finished first; the congratulation popup opens with clip 10.</summary>
    public void FIRST_WINNER(JsonObject data) => Finisher(data, 10);

    /// <summary>"SECOND_WD": the local player finished second; the congratulation popup opens with clip 11.</summary>
    public void SECOND_WINNER(JsonObject data) => Finisher(data, 11);

    private void Finisher(JsonObject data, int clip)
    {
        var gs = Ludo_GS.Inst;
        if (gs == null) return;
        foreach (var el in data.ReadArray("pi"))
        {
            if (!el.HasField("ui")) continue;
            if (el.ReadObject("ui").ReadInt("si") != gs.userinfo.Player_Seat) continue;
            gs.iTwin_Open(this.LookupObject(WinCongoName));
            SoundManager.Inst?.PlaySFX(clip);
        }
    }

    public const string WinCongoName = "WinCongo";

    // ---- rematch ----

    public void Open_Rematch_SCR(int rematchtm)
    {
        if (RematchLabel is { } label) label.Value = RematchPrefix + rematchtm + RematchSuffix;
        Rematch_Time = rematchtm;
        Ludo_GS.Inst?.iTwin_Open(TXTRematchTime);
        CancelInvoke(nameof(RTS_Rematch_Time_start));
        InvokeRepeating(nameof(RTS_Rematch_Time_start), 1f, 1f);
    }

    public void RTS_Rematch_Time_start()
    {
        if (RematchLabel is { } label) label.Value = RematchPrefix + Rematch_Time + RematchSuffix;
        if (Rematch_Time <= 2)
        {
            Close_RematchTxt_SCR();
            WIN_ANIM(false);
            Close_Final_Winner();
        }
        Rematch_Time -= 1;
    }

    public void Close_RematchTxt_SCR()
    {
        Rematch_Time = 0;
        CancelInvoke();
        Ludo_GS.Inst?.iTwin_Close(TXTRematchTime, 0.3f);
    }

    /// <summary>"Btn_WIN_HOME": leave the table for the lobby (no rematch).</summary>
    public void BTN_HOME()
    {
        SoundManager.Inst?.PlaySFX(0);
        WIN_ANIM(false);
        Close_Final_Winner();
        Rematch_Time = 0;
        CancelInvoke();
        TableNet.Send(e => e.CRMF());
        TableExit.ClearRejoin();
        TableNet.Send(e => e.LUDO_TABLE_LEAVE());
        Scenes.LoadScene(SceneNames.DashboardBuild);
    }
}
