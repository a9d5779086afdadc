/*
 * Shows the entry fee being collected at the table: coins stream from the seats to the pot, then
 * the pot's picture changes. Open_SCR shows the slots in use and starts one CoinStream coroutine
 * for each slot that has a seat, all running side by side. The MM_SeatIndex of each slot decides
 * both which slots send coins and which slot a seat lookup returns, so seats should be placed
 * before the screen opens.
 */
using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The table's collection screen for gold and chip games: the seats with their balances and the kind of coin,
/// seven coins flying from every seat to the pot, and the pot's picture changing once they have landed.
/// </summary>
public sealed class CoinCollectionSCR : Component
{
    public static CoinCollectionSCR? Inst;

    public const int CoinsPerSeat = 7;
    public const float CoinGap = 0.07f;
    public const float CoinVanish = 0.8f;
    public const float CoinRemove = 0.8f;
    public const float PotDelay = 0.9f;
    public const string GoldCoinPicture = "LeaderBoard/Gold_coin";
    public const string SilverCoinPicture = "LeaderBoard/Silver_coin";
    public const string PotFullPicture = "MatchMaking/peti1";

    public List<Coin_Collect_MM_Player> MM_player_list = new();
    public string coinPrefab = "";
    public string MoneyPrfhab = "";
    public GameObject? VsBG;
    public Text? Txt_Entry_Amount;
    public Image? PETI;
    public string finalCoinPrefab = "";
    public Coin_Collect_MM_Player? Placeholder;

    /// <summary>Coins created by the collection so far.</summary>
    public int CoinsFlown { get; private set; }

    protected override void Awake() => Inst = this;

    protected override void Start()
    {
        Inst = this;
        // Gives slots the plain order 0, 1, 2, 3 until a placement method renumbers them; a
        // placement made before Start is overwritten here.
        for (int i = 0; i < MM_player_list.Count; i++) MM_player_list[i].MM_SeatIndex = i;
        if (Txt_Entry_Amount != null) Txt_Entry_Amount.Value = "Boot Amount : " + (Ludo_GS.Inst?.Boot_Value ?? 0);
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public void Open_SCR()
    {
        PopupAnim.Open(GameObject);
        bool four = Ludo_GS.Inst?.Total_player == 4;
        // Outside a four-player game only the first two slots are shown, matching
        // SeatSlots.TwoSeats, which gives the later slots -1.
        for (int i = 0; i < MM_player_list.Count; i++)
            MM_player_list[i].GameObject.LocalScale = four || i < 2 ? Vector3.One : Vector3.Zero;
        BootCollection_Animation();
    }

    public void SetPlayerMM_2_SeatIndex(int id) => SeatSlots.TwoSeats(MM_player_list, id);

    public void Set_MM_PlayerSeatIndex(int id) => SeatSlots.Rotate(MM_player_list, id);

    /// <summary>
    /// If no slot shows the seat the caller gets Placeholder, which is null when it was never
    /// assigned, despite the non-null return type.
    /// </summary>
    public Coin_Collect_MM_Player GetPlayer_UingSetIndex(int index) => SeatSlots.Find(MM_player_list, index) ?? Placeholder!;

    public void BootCollection_Animation()
    {
        CoinsFlown = 0;
        finalCoinPrefab = Ludo_GS.Inst?.Game_type == "sl" ? coinPrefab : MoneyPrfhab;
        bool silent = Prefs.GetString(Ludo_GS.PrefSound) == "OFF";
        foreach (var slot in MM_player_list)
        {
            if (slot.MM_SeatIndex == -1) continue;
            var from = slot.Rect_Position ?? slot.GameObject;
            // CoinStream waits before each coin, so the seventh appears after about 7 x 0.07 =
            // 0.49 s and the pot changes 0.9 s later, at about 1.39 s. That last coin vanishes at
            // about 0.49 + 0.8 = 1.29 s, just before the change. Each stream schedules Close_PETI,
            // which only sets the same picture again.
            StartCoroutine(CoinStream.Run(() => Coin(from, silent), CoinsPerSeat, CoinGap, () => Invoke(nameof(Close_PETI), PotDelay)));
        }
    }

    private GameObject? Coin(GameObject from, bool silent)
    {
        if (VsBG == null) return null;
        var coin = CoinStream.Coin(this, finalCoinPrefab, from, VsBG, CoinVanish, CoinRemove, silent);
        // Counts only coins really created, so a full run gives 14 for two seats and 28 for four.
        if (coin != null) CoinsFlown++;
        return coin;
    }

    public void Close_PETI()
    {
        if (PETI != null) PETI.Sprite = Game.Sprites.Load(PotFullPicture);
    }

    public void Close_Collection_Screen() => PopupAnim.Close(GameObject, 0.2f);

    public bool IsOpen => PopupAnim.IsOpen(GameObject);
}
