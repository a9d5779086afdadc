using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// The lobby's waiting screen "Match_Making": the seats of the table asked for, filled as opponents join
/// (an empty seat shows a spinner and the screen says it is finding opponents), the entry-fee line, the coins
/// flying from every seat to the pot when the fee is collected, and then the move to the table.
/// </summary>
public sealed class MatchMaking : Component
{
    public static MatchMaking? Inst;

    public const int CoinsPerSeat = 10;
    public const float CoinGap = 0.06f;
    public const float CoinVanish = 0.6f;
    public const float CoinRemove = 6f;
    public const float GoPlayingDelay = 1f;
    public const string FindingText = "Finding opponents...";
    public const string FoundText = "Opponents found!";

    public List<MM_Players> MM_player_list = new();
    public string coinPrefab = "";
    public GameObject? VsBG;
    public Text? Txt_Entry_Amount;
    public string finalCoinPrefab = "";
    public Text? Txt_Finding;
    public MM_Players? Placeholder;

    private bool _goingToPlay;

    /// <summary>Coins created by the collection so far (for the log and for tests).</summary>
    public int CoinsFlown { get; private set; }

    protected override void Awake()
    {
        if (MM_player_list.Count == 0) Create_MM_Player_List();
    }

    protected override void Start() => Inst = this;

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public void Create_MM_Player_List()
    {
        MM_player_list.Clear();
        var holder = GameObject.Children.Count > 0 && GameObject.Children[0].Children.Count > 0 ? GameObject.Children[0].Children[0] : null;
        for (int i = 1; i <= 4; i++)
        {
            var slot = holder?.Find("MP" + i)?.GetComponent<MM_Players>();
            if (slot == null) { Log.Error($"The waiting screen has no seat slot \"MP{i}\"."); continue; }
            slot.MM_SeatIndex = i - 1;
            MM_player_list.Add(slot);
        }
    }

    public void Open_SCR(int maxseat)
    {
        _goingToPlay = false;
        PopupAnim.Open(GameObject);
        for (int i = 0; i < MM_player_list.Count; i++)
            MM_player_list[i].GameObject.LocalScale = maxseat == 2 && i >= 2 ? Vector3.Zero : Vector3.One;
        UpdateFinding();
    }

    public void Close_SCR()
    {
        SoundManager.Inst?.PlaySFX(0);
        PopupAnim.Close(GameObject, 0.3f);
        foreach (var slot in MM_player_list) slot.Reset_MM_Players();
        TableNet.Send(e => e.LUDO_TABLE_LEAVE());
    }

    public void SetPlayerMM_2_SeatIndex(int id) => SeatSlots.TwoSeats(MM_player_list, id);

    public void Set_MM_PlayerSeatIndex(int id) => SeatSlots.Rotate(MM_player_list, id);

    public MM_Players GetPlayer_UingSetIndex(int index) => SeatSlots.Find(MM_player_list, index) ?? Placeholder!;

    public void SET_BOOT()
    {
        if (Txt_Entry_Amount != null) Txt_Entry_Amount.Value = "₹ : " + (Ludo_GS.Inst?.Boot_Value ?? 0);
    }

    /// <summary>The line under the seats: still finding opponents while a seat in use is empty.</summary>
    public void UpdateFinding()
    {
        if (Txt_Finding == null) return;
        bool waiting = false;
        foreach (var s in MM_player_list)
            if (s.MM_SeatIndex >= 0 && s.GameObject.LocalScale.X > 0 && !s.HasPlayer) waiting = true;
        Txt_Finding.Value = waiting ? FindingText : FoundText;
    }

    /// <summary>The entry collection: ten coins from every slot with a seat, then the table.</summary>
    public void BootCollection_Animation()
    {
        CoinsFlown = 0;
        foreach (var slot in MM_player_list)
        {
            if (slot.MM_SeatIndex == -1) continue;
            Log.Info("COIN ANIM SETA ::" + slot.MM_SeatIndex);
            var from = slot.Rect_Position ?? slot.GameObject;
            finalCoinPrefab = coinPrefab;
            StartCoroutine(CoinStream.Run(() => Coin(from), CoinsPerSeat, CoinGap, Go_Playing_Once));
        }
    }

    private GameObject? Coin(GameObject from)
    {
        if (VsBG == null) return null;
        var coin = CoinStream.Coin(this, finalCoinPrefab, from, VsBG, CoinVanish, CoinRemove, silent: false);
        if (coin != null) CoinsFlown++;
        return coin;
    }

    private void Go_Playing_Once()
    {
        if (_goingToPlay) return;
        _goingToPlay = true;
        StartCoroutine(Go_Playing());
    }

    public System.Collections.IEnumerator Go_Playing()
    {
        yield return new WaitForSeconds(GoPlayingDelay);
        GameObject.LocalScale = Vector3.Zero;
        PreeLoader.Inst?.Show();
        Scenes.LoadScene(SceneNames.MultiPlayBuild);
    }
}
