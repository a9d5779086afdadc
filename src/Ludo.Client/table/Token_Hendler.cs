using System.Numerics;
using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Where a token is. Only <see cref="On_Home"/> changes behaviour: it decides whether a 6 brings the token onto the board.</summary>
public enum Token_State { On_Home = 0, On_Road = 1, On_Destination_area = 2, On_Destination = 3 }

/// <summary>
/// One token: its place (<see cref="MovementStep"/> = path index + 1, 0 in the yard, 57 on the finish), its
/// highlight, its walk along the owner's path and its run home when captured. The walk and the run are
/// advanced once per frame by the token itself, so they allocate nothing while they play.
/// Tokens and cells are children of the same board object; distances and speeds are in board units
/// (<see cref="BoardGeometry.Unit"/> canvas units each).
/// </summary>
public sealed class Token_Hendler : Component
{
    public static Token_Hendler? Inst;

    // Walk, capture and placement figures (board units and seconds).
    public const float WalkFactor = 12.4f;
    public const float YardFactor = 8f;
    public const float ArriveDistance = 0.12f;
    public const float SwellDistance = 0.6f;
    public const float CaptureSpeed = 140f;
    public const float CaptureReach = 1.0f;
    public const float HomeSlideSeconds = 0.3f;
    public const float FootPrintSeconds = 0.5f;
    public const float RingDegreesPerFrame = -5f;
    public const float BlastSeconds = 1.5f;

    public Button? Token_Button;
    public Image? MY_TOKEN_COLOR;
    public Player? Token_Player;
    public GameObject? Home_Position;
    public GameObject? Ring;
    public Token_State My_Token_State = Token_State.On_Home;
    public bool Move;
    public int Token_ID;
    public int MovementStep;
    public int movestepNo;
    public bool ATHOME_PATH;
    public GameObject? ReachedHome_Anim;

    private enum Run { None, Walk, Capture, TournamentCapture }

    private Run _run;
    private long _lastFrame = -1;
    private int _steps;
    private bool _walkDone;
    private bool _yardSound;
    private int? _orderBeforeHighlight;
    private Tween? _pulse;
    private Tween? _ringPulse;
    private Action<bool>? _onCircle;
    private Action? _onDisable;
    private string?[]? _positionLines;

    /// <summary>The walk is playing: the token is stepping cell by cell towards its target.</summary>
    public bool _TKMOVE => _run == Run.Walk;
    /// <summary>The capture run is playing.</summary>
    public bool _Kill_Anim => _run is Run.Capture or Run.TournamentCapture;

    protected override void Awake()
    {
        Inst = this;
        _onCircle = Active_Movailbe;
        _onDisable = Disable_MOVE;
        var btn = GameObject.Find("btn");
        Token_Button ??= btn?.GetComponent<Button>();
        Ring ??= GameObject.Find("ring");
        MY_TOKEN_COLOR ??= GetComponent<Image>();
        Ring?.SetActive(false);
    }

    protected override void OnEnable()
    {
        EventSetup.Stop_Token_Circle_Anim.Add(_onCircle!);
        EventSetup.Disable_Move_Flag.Add(_onDisable!);
    }

    protected override void OnDisable()
    {
        EventSetup.Stop_Token_Circle_Anim.Remove(_onCircle!);
        EventSetup.Disable_Move_Flag.Remove(_onDisable!);
    }

    protected override void Start()
    {
        if (Token_Button != null) Token_Button.OnClick.AddListener(Click_Token_Move);
        else Log.Error($"Token '{GameObject.Path}' has no \"btn\" child to click.");
        Ring?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    private Gamemanager? GM => Gamemanager.Inst is { IsAlive: true } g ? g : null;

    private Tk_Sizer? Cell(int pathIndex) => Token_Player?.PathCell(pathIndex);

    // ---- clicks and orders ----

    public void Click_Token_Move()
    {
        if (!Move) return;
        SoundManager.Inst?.PlaySFX(0);
        EventSetup.Disable_Click_Move_Flag();
        if (GM is { } gm) gm.LastPlayed_dice = gm.dicenumber;
        if (TableHooks.LocalTable is { } local) local.Move(Token_ID);
        else TableNet.Send(e => e.LUDO_MOVE_KUKARI(Token_ID));
    }

    /// <summary>Starts the move the server ordered.</summary>
    public void Auto_Move()
    {
        EventSetup.Disable_Click_Move_Flag();
        Move_Token();
    }

    public void Move_Token()
    {
        _run = Run.None; // a walk still running stops where the token is
        int dice = GM?.LastPlayed_dice ?? 0;
        if (My_Token_State == Token_State.On_Home && dice == 6)
        {
            MovementStep = 0;
            movestepNo = 1;
        }
        else movestepNo = dice;
        StartWalk();
    }

    // ---- highlight ----

    /// <summary>Highlight on (pulsing from its size at rest, clickable, drawn above every other token) or off.</summary>
    public void Active_Movailbe(bool action)
    {
        if (MovementStep > BoardGeometry.FinishIndex) return;
        Move = action;
        Ring?.SetActive(action);
        KillTweens();
        if (GameObject.LocalScale.X <= 0) return;
        float rest = RestScale();
        var restScale = new Vector3(rest, rest, 1f);
        if (!action)
        {
            if (Ring != null) Ring.LocalScale = Vector3.One;
            GameObject.LocalScale = restScale;
            RestoreOrder();
            return;
        }
        GameObject.LocalScale = restScale;
        if (Ring != null)
        {
            Ring.LocalScale = Vector3.One;
            _ringPulse = Game.Tweens.Scale(Ring, new Vector3(1.32f, 1.32f, 1f), 0.3f).SetPingPong();
        }
        _pulse = Game.Tweens.Scale(GameObject, new Vector3(1.2f * rest, 1.2f * rest, 1f), 0.2f).SetEase(Ease.Linear);
        Token_BlinkingStop();
    }

    /// <summary>
    /// The token's size at rest: full size alone on a cell or in the yard, its share of the row on a cell it
    /// shares, so that a highlighted token pulses from its own size and does not cover the tokens beside it.
    /// </summary>
    private float RestScale()
    {
        var cell = MovementStep > 0 ? Cell(MovementStep - 1) : null;
        if (cell == null || !cell.Stay_ON_MyBOX.Contains(this)) return 1f;
        return cell.TokenScale() ?? GameObject.LocalScale.X;
    }

    /// <summary>Raises the drawing order by 4 × seat + token + 1, so a highlighted token is drawn above the others.</summary>
    private void Token_BlinkingStop()
    {
        int seat = Token_Player?.SeatIndex ?? -1;
        if (seat is < 0 or > 3) return;
        _orderBeforeHighlight ??= GameObject.SortingOrder;
        GameObject.SortingOrder = (_orderBeforeHighlight ?? 0) + 4 * seat + Token_ID + 1;
    }

    /// <summary>The order from before the highlight (so repeated highlights never climb over the table's popups).</summary>
    private void RestoreOrder()
    {
        if (_orderBeforeHighlight is not { } before) return;
        GameObject.SortingOrder = before;
        _orderBeforeHighlight = null;
    }

    public void Disable_MOVE()
    {
        if (!Move) return;
        RestoreOrder();
        Move = false;
        Ring?.SetActive(false);
        KillTweens();
    }

    /// <summary>Stops the highlight's tweens (a slide into the yard keeps going).</summary>
    private void KillTweens()
    {
        _pulse?.Kill();
        _ringPulse?.Kill();
        _pulse = _ringPulse = null;
    }

    // ---- the walk ----

    private void StartWalk()
    {
        EventSetup.OnRemove_Player(this);
        EventSetup.OnSetPlayerSize();
        _orderBeforeHighlight = null;
        _steps = 0;
        _walkDone = false;
        _yardSound = false;
        _run = Run.Walk;
        WalkFrame(); // the first step runs at once, like a routine up to its first wait
    }

    private void WalkFrame()
    {
        if (!NewFrame()) return;
        if (_walkDone || _steps >= movestepNo || MovementStep >= BoardGeometry.PathLength)
        {
            if (_steps < movestepNo) Log.Warning($"Token '{Name}' cannot walk past the finish; its walk ends at path index {MovementStep - 1}.");
            FinishWalk();
            return;
        }
        var pos = GameObject.LocalPosition;
        Vector3 target;
        float dt = Time.DeltaTime;
        if (MovementStep != 0)
        {
            target = CellPosition(MovementStep);
            pos = Vector3.Lerp(pos, target, Math.Min(1f, WalkFactor * Time.FixedDeltaTime));
        }
        else
        {
            if (!_yardSound)
            {
                _yardSound = true;
                SoundManager.Inst?.StopSFX();
                SoundManager.Inst?.PlaySFX(16);
            }
            target = CellPosition(0);
            My_Token_State = Token_State.On_Road;
            pos = Vector3.Lerp(pos, target, Math.Min(1f, YardFactor * dt));
        }
        GameObject.LocalPosition = pos;
        float d = Vector2.Distance(new Vector2(pos.X, pos.Y), new Vector2(target.X, target.Y)) / BoardGeometry.Unit;
        if (d < ArriveDistance)
        {
            _steps++;
            MovementStep++;
            var cell = Cell(MovementStep - 1);
            if (cell != null && Token_Player != null) cell.FootPrintAnim(Token_Player.Set_FootPrintColor(), FootPrintSeconds);
            if (_steps >= movestepNo) _walkDone = true;
        }
        else if (MovementStep != 0)
        {
            bool near = d < SwellDistance;
            float h = near ? 0.8f : 1.6f, r = near ? 9f : 10f;
            GameObject.LocalScale = Vector3.Lerp(GameObject.LocalScale, new Vector3(h, h, 1f), Math.Min(1f, r * dt));
        }
    }

    /// <summary>True once per frame: a walk or run moves one step a frame, however it was started.</summary>
    private bool NewFrame()
    {
        long f = Time.FrameCount;
        if (f == _lastFrame) return false;
        _lastFrame = f;
        return true;
    }

    private Vector3 CellPosition(int pathIndex)
    {
        var cell = Cell(pathIndex);
        return cell != null ? cell.GameObject.LocalPosition : GameObject.LocalPosition;
    }

    private void FinishWalk()
    {
        _run = Run.None;
        if (Log.Enabled) Log.Info(PositionLine(MovementStep - 1));
        var cell = Cell(MovementStep - 1);
        if (cell != null)
        {
            cell.Add_ON_BOX(this);
            GM?.Shorting_Layer_Excange(GameObject, cell.GameObject);
        }
        WalkCompleted();
    }

    /// <summary>
    /// The log line of a finished walk. Each line is built the first time the token ends a walk on that cell and
    /// kept, so walks write the log without allocating once a game has been played.
    /// </summary>
    private string PositionLine(int pathIndex)
    {
        if (pathIndex < -1 || pathIndex > BoardGeometry.FinishIndex)
            return "TOKEN POS ::: >>>>> ::" + Name + " >>>>>>>> " + pathIndex;
        _positionLines ??= new string?[BoardGeometry.PathLength + 1];
        return _positionLines[pathIndex + 1] ??= "TOKEN POS ::: >>>>> ::" + Name + " >>>>>>>> " + pathIndex;
    }

    /// <summary>After a walk: the home-column sound, a pending capture, the finish burst, the star sound.</summary>
    private void WalkCompleted()
    {
        var gm = GM;
        if (MovementStep > BoardGeometry.HomeColumnStart && !ATHOME_PATH)
        {
            ATHOME_PATH = true;
            SoundManager.Inst?.PlaySFX_TKMV(9);
        }
        if (gm is { Killed: true })
        {
            gm.Token_Kill_Action();
            return;
        }
        if (MovementStep > BoardGeometry.FinishIndex)
        {
            SoundManager.Inst?.PlaySFX_TKMV(5);
            if (ReachedHome_Anim != null) ReachedHome_Anim.LocalScale = Vector3.One;
            CancelInvoke(nameof(Stop_Blast_Anim));
            Invoke(nameof(Stop_Blast_Anim), BlastSeconds);
        }
        if (gm == null || MovementStep == 1) return;
        foreach (var star in gm.Star_position_List)
            if (star == MovementStep) SoundManager.Inst?.PlaySFX_TKMV(8);
    }

    protected override void LateUpdate()
    {
        switch (_run)
        {
            case Run.Walk: WalkFrame(); break;
            case Run.Capture or Run.TournamentCapture: CaptureFrame(); break;
        }
    }

    protected override void Update()
    {
        if (Ring != null && Ring.ActiveSelf)
        {
            var e = Ring.LocalEulerAngles;
            Ring.LocalEulerAngles = e with { Z = e.Z + RingDegreesPerFrame };
        }
    }

    // ---- captures ----

    /// <summary>Captured: runs back along its path to the start cell, then home (or stays on the start cell at a tournament table).</summary>
    public void IM_Kiled()
    {
        bool tournament = Ludo_GS.Inst?.Turnament ?? false;
        EventSetup.OnRemove_Player(this);
        GameObject.LocalScale = Vector3.One;
        My_Token_State = tournament ? Token_State.On_Road : Token_State.On_Home;
        _run = tournament ? Run.TournamentCapture : Run.Capture;
        CaptureFrame();
    }

    private void CaptureFrame()
    {
        if (!NewFrame()) return;
        bool tournament = _run == Run.TournamentCapture;
        if (MovementStep <= 0)
        {
            _run = Run.None;
            if (tournament) EndTournamentCapture();
            else SlideHome();
            return;
        }
        var target = CellPosition(MovementStep - 1);
        var pos = GameObject.LocalPosition;
        var to = target - pos;
        to.Z = 0;
        float len = to.Length();
        float stepLen = CaptureSpeed * BoardGeometry.Unit * Time.DeltaTime;
        pos = len <= stepLen || len == 0 ? new Vector3(target.X, target.Y, pos.Z) : pos + to / len * stepLen;
        GameObject.LocalPosition = pos;
        float d = Vector2.Distance(new Vector2(pos.X, pos.Y), new Vector2(target.X, target.Y)) / BoardGeometry.Unit;
        if (d < (tournament ? ArriveDistance : CaptureReach)) MovementStep--;
    }

    private void SlideHome()
    {
        if (Home_Position != null)
        {
            GM?.Shorting_Layer_Excange(GameObject, Home_Position);
            var home = Home_Position.LocalPosition;
            Game.Tweens.MoveLocal(GameObject, new Vector3(home.X, home.Y, GameObject.LocalZ), HomeSlideSeconds).SetEase(Ease.OutSine);
        }
        MovementStep = 0;
        movestepNo = 0;
    }

    private void EndTournamentCapture()
    {
        MovementStep = 1;
        movestepNo = 0;
        var start = Cell(0);
        if (start == null) return;
        GM?.Shorting_Layer_Excange(GameObject, start.GameObject);
        start.Add_ON_BOX(this);
    }

    // ---- placement without animation ----

    /// <summary>Puts the token on its start cell at once (tournament tables begin there).</summary>
    public void FIRST_GO_HOME()
    {
        MovementStep = 0;
        TURNA_MVNEWAnimation();
    }

    public void TURNA_MVNEWAnimation()
    {
        _run = Run.None;
        EventSetup.OnRemove_Player(this);
        EventSetup.OnSetPlayerSize();
        var cell = Cell(MovementStep);
        My_Token_State = Token_State.On_Road;
        if (cell != null)
        {
            GameObject.LocalPosition = cell.GameObject.LocalPosition;
            cell.Add_ON_BOX(this);
            GM?.Shorting_Layer_Excange(GameObject, cell.GameObject);
        }
        MovementStep = 1;
    }

    /// <summary>Puts the token at path index <paramref name="pno"/> at once (−1: in the yard).</summary>
    public void REJOIN_POSITION(int pno)
    {
        _run = Run.None;
        EventSetup.OnRemove_Player(this);
        if (pno < -1 || pno > BoardGeometry.FinishIndex)
        {
            Log.Warning($"Token '{Name}': position {pno} is not on its path; left where it was.");
            return;
        }
        MovementStep = pno + 1;
        if (pno < 0)
        {
            if (Home_Position != null)
            {
                var home = Home_Position.LocalPosition;
                GameObject.LocalPosition = new Vector3(home.X, home.Y, GameObject.LocalZ);
                GM?.Shorting_Layer_Excange(GameObject, Home_Position);
            }
            GameObject.LocalScale = Vector3.One;
            My_Token_State = Token_State.On_Home;
            return;
        }
        var cell = Cell(pno);
        if (cell != null)
        {
            GameObject.LocalPosition = cell.GameObject.LocalPosition;
            cell.Add_ON_BOX(this);
            GM?.Shorting_Layer_Excange(GameObject, cell.GameObject);
        }
        My_Token_State = MovementStep < BoardGeometry.FinishIndex ? Token_State.On_Road : Token_State.On_Destination;
    }

    public void Reset_Token()
    {
        MovementStep = 0;
        movestepNo = 0;
    }

    public void Stop_Blast_Anim()
    {
        if (ReachedHome_Anim != null) ReachedHome_Anim.LocalScale = Vector3.Zero;
    }
}
