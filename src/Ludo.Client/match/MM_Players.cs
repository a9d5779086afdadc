using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// A seat slot of a waiting or collection screen: the seat it shows, the player's name, money and picture.
/// An empty slot shows the picture loader's spinner.
/// </summary>
public class MM_Players : Component
{
    public int MM_SeatIndex = -1;
    public Text? Txt_Name;
    public Text? Txt_Chips;
    public GameObject? Rect_Position;
    public IMGLoader? Pic;

    /// <summary>True once a player has been put in this slot (until it is reset).</summary>
    public bool HasPlayer { get; private set; }

    protected override void Awake()
    {
        Txt_Name = GameObject.FindOrLog("Txt_nm")?.GetComponent<Text>();
        Txt_Chips = GameObject.FindOrLog("Txt_mm_Chips")?.GetComponent<Text>();
        Pic = GameObject.FindOrLog("pic")?.GetComponent<IMGLoader>();
        Rect_Position = GameObject;
    }

    protected override void Start()
    {
        if (!HasPlayer) Reset_MM_Players();
    }

    /// <summary>Fills the slot with a player and shows it.</summary>
    public void SetPlayer(string name, string chipsText, string pictureUrl)
    {
        HasPlayer = true;
        if (Txt_Chips != null) Txt_Chips.Value = chipsText;
        if (Txt_Name != null) Txt_Name.Value = name;
        Show_Player();
        Pic?.LoadIMG(pictureUrl, false);
    }

    public void Show_Player() => PopupAnim.Open(GameObject);

    public void Hide_Player() => PopupAnim.Close(GameObject, 0.5f);

    public void Reset_MM_Players()
    {
        HasPlayer = false;
        if (Txt_Chips != null) Txt_Chips.Value = "0";
        if (Txt_Name != null) Txt_Name.Value = "";
        if (Pic != null)
        {
            Pic.LoadIMG("", true);
            Pic.ShowPreLoader(true);
        }
    }

    public void LEFT_USER()
    {
        Reset_MM_Players();
        Hide_Player();
    }

    public void LEFT_USER_MM() => Reset_MM_Players();
}

/// <summary>A slot of the table's collection screen; it also shows the kind of coin the game is played for.</summary>
public sealed class Coin_Collect_MM_Player : MM_Players
{
    public Image? Chips_Icon;

    protected override void Awake()
    {
        base.Awake();
        Chips_Icon = GameObject.FindOrLog("Chips_lg")?.GetComponent<Image>();
    }
}
