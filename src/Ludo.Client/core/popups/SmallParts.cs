using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Marks its object to survive scene loads on its first frame.</summary>
public sealed class DontDestroyee_OnLoad : Component
{
    protected override void Start() => Scenes.DontDestroyOnLoad(GameObject);
}

/// <summary>Destroys the object it sits on when asked.</summary>
public sealed class Kill_OBJ : Component
{
    public void kill() => Destroy(GameObject);
}

/// <summary>Spins its object steadily about the vertical axis, 100 degrees a second.</summary>
public sealed class Rotate : Component
{
    public const float DegreesPerSecond = 100f;
    private System.Numerics.Vector3 _angles;

    protected override void Start() => _angles = GameObject.LocalEulerAngles;

    protected override void Update()
    {
        _angles.Y += DegreesPerSecond * Time.DeltaTime;
        if (_angles.Y >= 360f) _angles.Y -= 360f;
        GameObject.LocalEulerAngles = _angles;
    }
}

/// <summary>The loading spinner's animation: turns its object clockwise in the screen plane while enabled.</summary>
public sealed class LoaderSpin : Component
{
    public float DegreesPerSecond = 300f;

    protected override void Update()
    {
        var a = GameObject.LocalEulerAngles;
        a.Z -= DegreesPerSecond * Time.UnscaledDeltaTime;
        if (a.Z <= -360f) a.Z += 360f;
        GameObject.LocalEulerAngles = a;
    }
}

/// <summary>Shows a signal level on four bar objects.</summary>
public sealed class WIFI_Network_PING : Component
{
    public List<GameObject> WIFI_DOT = new();

    public void HENDLE_WIFI(int ping)
    {
        bool[]? shown = ping switch
        {
            0 => new[] { true, true, true, true },
            1 => new[] { false, false, true, true },
            2 => new[] { false, false, false, true },
            3 => new[] { false, false, false, false },
            _ => null,
        };
        if (shown == null) return;
        for (int i = 0; i < shown.Length && i < WIFI_DOT.Count; i++)
            if (WIFI_DOT[i] is { IsAlive: true } bar) bar.LocalScale = shown[i] ? System.Numerics.Vector3.One : System.Numerics.Vector3.Zero;
    }
}

/// <summary>Holder whose instance pointer other screens use.</summary>
public sealed class SpinnerHenndler : SingletonComponent<SpinnerHenndler>
{
}
