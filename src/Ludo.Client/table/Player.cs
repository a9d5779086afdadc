using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Whether a seat is occupied.</summary>
public enum Player_State { Avalible = 0, UnAvalible = 1 }

/// <summary>
/// One of the four screen positions P1 … P4 around the board (P1 is always the local player): the seat it
/// shows, the player's picture, name and money, its dice, turn ring and missed-turn panel, its colour, the
/// 57 cells its tokens walk and its four tokens. The board parts drawn in the seat's colour (yard, start cell,
/// home column, centre triangle) are repainted when the colour is set.
/// </summary>
public sealed class Player : Component
{
    public static Player? Inst;

    public int SeatIndex = -1;
    public string Playerid = "";
    public Player_State PState = Player_State.Avalible;
    public IMGLoader? Pic;
    public Timer_Filler? Turn_Timer;
    public Text? Txt_nm;
    public Text? Txt_Chips;
    public LudoDice? My_Dice;
    public string MyColorBox = "";
    public GameObject? IMG_LEFT;
    public GameObject? EMOJI_POS;
    public GameObject? EMJ_BOJ;
    public List<GameObject> Movement_Block_Path = new();
    public List<Token_Hendler> Token_List = new();
    public Text? Txt_Score;
    public TurnMissHendler? TurnMiss_Count_Script;
    public int MyMiss_Count;
    public Text? MY_Mover_text;
    public Color cl = Color.White;

    /// <summary>Board pictures painted in this seat's colour, and the seat's colour-blind mark on its yard.</summary>
    public List<Image> Colour_Parts = new();
    public List<Image> Shade_Parts = new();
    public Image? Yard_Mark;

    /// <summary>True for the stand-in returned when no position shows a seat.</summary>
    public bool IsPlaceholder;

    private readonly List<Tk_Sizer?> _pathCells = new();
    private Action<int>? _onShow;
    private Action? _onHide;

    protected override void Awake()
    {
        Inst = this;
        MyMiss_Count = 0;
        _onShow = Dice_Quib_Show;
        _onHide = Dice_Quib_Hide;
        if (IsPlaceholder) return;
        Bind("UserBox", View_Profile);
        Bind("Btn_MissTurnINFO", View_SkipTurn);
    }

    private void Bind(string child, Action handler)
    {
        var b = GameObject.FindOrLog(child)?.GetComponent<Button>();
        if (b != null) b.OnClick.AddListener(handler);
        else Log.Error($"Seat '{GameObject.Path}' has no button \"{child}\".");
    }

    protected override void OnEnable()
    {
        EventSetup.Show_Dice.Add(_onShow!);
        EventSetup.HideDice.Add(_onHide!);
    }

    protected override void OnDisable()
    {
        EventSetup.Show_Dice.Remove(_onShow!);
        EventSetup.HideDice.Remove(_onHide!);
    }

    protected override void Start() => Set_Token_Player();

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    /// <summary>The cell at a path index (0–56), or null outside the path.</summary>
    public Tk_Sizer? PathCell(int pathIndex)
    {
        if ((uint)pathIndex >= (uint)Movement_Block_Path.Count) return null;
        if (_pathCells.Count != Movement_Block_Path.Count)
        {
            _pathCells.Clear();
            foreach (var o in Movement_Block_Path) _pathCells.Add(o?.GetComponent<Tk_Sizer>());
        }
        return _pathCells[pathIndex];
    }

    public void Set_Token_Player()
    {
        foreach (var t in Token_List) t.Token_Player = this;
    }

    private GameObject? DiceObject => My_Dice is { IsAlive: true } d ? d.GameObject : null;

    public void Dice_Quib_Hide()
    {
        if (DiceObject is { } o) PopupAnim.Set(o, false);
    }

    public void Dice_Quib_Show(int si)
    {
        if (DiceObject is not { } o) return;
        if (SeatIndex == si) PopupAnim.Open(o);
        else PopupAnim.Set(o, false);
    }

    public void Show_Movaible_Token(int idexOfMoveable)
    {
        if ((uint)idexOfMoveable >= (uint)Token_List.Count) return;
        Token_List[idexOfMoveable].Active_Movailbe(true);
    }

    public void Token_Show_Hide(string hs)
    {
        var scale = hs == "h" ? Vector3.Zero : Vector3.One;
        foreach (var t in Token_List) t.GameObject.LocalScale = scale;
    }

    public Color Set_FootPrintColor()
    {
        var ui = UIManager.Inst;
        if (ui == null) return cl;
        switch (MyColorBox)
        {
            case Palette.BlueName: cl = ui.C_Blue; break;
            case Palette.RedName: cl = ui.C_Pink; break;
            case Palette.GreenName: cl = ui.C_Green; break;
            case Palette.YellowName: cl = ui.C_Yellow; break;
        }
        return cl;
    }

    public void SET_MY_MOVER_TEXT(int seat)
    {
        if (MY_Mover_text == null) return;
        string? text = seat switch { 0 => "First Mover", 1 => "Second Mover", 2 => "Third Mover", 3 => "Fourth Mover", _ => null };
        if (text != null) MY_Mover_text.Value = text;
    }

    /// <summary>Gives the four tokens the picture of this seat's colour and paints the seat's board parts.</summary>
    public void SET_USER_COLOR()
    {
        if (!SeatColours.IsName(MyColorBox)) return;
        var sprite = Game.Sprites.Load(SeatColours.TokenPicture(MyColorBox));
        if (sprite == null) return;
        SET_TOKEN_COLORS(sprite);
        var colour = SeatColours.Of(MyColorBox);
        foreach (var img in Colour_Parts) img.Color = colour;
        foreach (var img in Shade_Parts) img.Color = SeatColours.Shade(MyColorBox);
        if (Yard_Mark != null)
        {
            Yard_Mark.Sprite = Game.Sprites.Load(SeatColours.MarkPicture(MyColorBox));
            Yard_Mark.Color = SeatColours.Shade(MyColorBox);
        }
    }

    public void SET_TOKEN_COLORS(Sprite cl)
    {
        foreach (var t in Token_List)
            if (t.MY_TOKEN_COLOR != null) t.MY_TOKEN_COLOR.Sprite = cl;
    }

    public void MOVE_TOKEN_FIRST()
    {
        foreach (var t in Token_List) t.FIRST_GO_HOME();
    }

    /// <summary>The seat's player has left: labels emptied, dice and tokens hidden, the cells re-arranged without them.</summary>
    public void LEFT_USER()
    {
        PState = Player_State.UnAvalible;
        if (Txt_nm != null) Txt_nm.Value = "";
        if (Txt_Chips != null) Txt_Chips.Value = "";
        Dice_Quib_Hide();
        if (IMG_LEFT != null) IMG_LEFT.LocalScale = Vector3.One;
        foreach (var t in Token_List)
        {
            t.GameObject.LocalScale = Vector3.Zero;
            EventSetup.OnRemove_Player(t);
        }
    }

    /// <summary>A click on the seat's picture box opens the player's in-game profile (not in a game against the computer).</summary>
    public void View_Profile()
    {
        if (Ludo_GS.Inst?.Game_type == "comp" || PState == Player_State.UnAvalible) return;
        SoundManager.Inst?.PlaySFX(0);
        TableHooks.OpenProfile?.Invoke(this);
    }

    /// <summary>The seat's missed-turn button opens or closes its missed-turn panel.</summary>
    public void View_SkipTurn()
    {
        SoundManager.Inst?.PlaySFX(0);
        var screen = GameObject.Find("TurnSkipScreen");
        if (TurnMiss_Count_Script == null) return;
        if (screen == null || screen.LocalScale.X <= 0) TurnMiss_Count_Script.MISS_COUNT(MyMiss_Count);
        else TurnMiss_Count_Script.Close_MISS_Count_Screen();
    }
}
