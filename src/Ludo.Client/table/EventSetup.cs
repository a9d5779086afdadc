using Ludo.Engine;

namespace Ludo.Client;

/// <summary>
/// A class-wide listener list without arguments. Raising walks the list as it stood when raising began, so
/// a listener may subscribe or unsubscribe others while it runs; raising allocates nothing. A listener that
/// throws is logged and the others still run.
/// </summary>
public sealed class TableEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void Add(Action listener) => _listeners = [.. _listeners, listener];

    public void Remove(Action listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void Raise(string name)
    {
        var list = _listeners;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception ex) { Log.Error($"A listener of {name} failed: {ex}"); }
        }
    }
}

/// <summary>A class-wide listener list with one argument (see <see cref="TableEvent"/>).</summary>
public sealed class TableEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void Add(Action<T> listener) => _listeners = [.. _listeners, listener];

    public void Remove(Action<T> listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void Raise(string name, T value)
    {
        var list = _listeners;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception ex) { Log.Error($"A listener of {name} failed: {ex}"); }
        }
    }
}

/// <summary>
/// The table's event hub: class-wide events that the board's components listen to while they are enabled.
/// Raising an event nobody listens to does nothing. Events run synchronously, in subscription order.
/// </summary>
public sealed class EventSetup : Component
{
    public static EventSetup? Inst;

    /// <summary>Every turn ring stops (<see cref="Timer_Filler.Stop_TT"/>).</summary>
    public static readonly TableEvent Stop_Turn_Timer = new();
    /// <summary>Every dice shows its resting face (<see cref="LudoDice.Reset_Dice"/>).</summary>
    public static readonly TableEvent Reset_All_Dice = new();
    /// <summary>Every seat hides its dice.</summary>
    public static readonly TableEvent HideDice = new();
    /// <summary>Only the seat with this index shows its dice.</summary>
    public static readonly TableEvent<int> Show_Dice = new();
    /// <summary>Every token's highlight on or off (always raised with false).</summary>
    public static readonly TableEvent<bool> Stop_Token_Circle_Anim = new();
    /// <summary>Every highlighted token stops being clickable.</summary>
    public static readonly TableEvent Disable_Move_Flag = new();
    /// <summary>Every cell lets go of this token.</summary>
    public static readonly TableEvent<Token_Hendler> Remove_Player = new();
    /// <summary>Every cell lays out its tokens again.</summary>
    public static readonly TableEvent SetPlayerSize = new();

    protected override void Start() => Inst = this;

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public static void Stop_All_Turn_Timer() => Stop_Turn_Timer.Raise(nameof(Stop_Turn_Timer));
    public static void RESET_ALL_DICES() => Reset_All_Dice.Raise(nameof(Reset_All_Dice));
    public static void HIDE_ALL_DICES() => HideDice.Raise(nameof(HideDice));
    public static void SHOW_DICES(int si) => Show_Dice.Raise(nameof(Show_Dice), si);
    public static void STOP_TOKEN_CIRCLE_ANIM(bool action) => Stop_Token_Circle_Anim.Raise(nameof(Stop_Token_Circle_Anim), action);
    public static void Disable_Click_Move_Flag() => Disable_Move_Flag.Raise(nameof(Disable_Move_Flag));
    public static void OnRemove_Player(Token_Hendler p) => Remove_Player.Raise(nameof(Remove_Player), p);
    public static void OnSetPlayerSize() => SetPlayerSize.Raise(nameof(SetPlayerSize));
}
