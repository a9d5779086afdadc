using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Starts the session once the socket is connected, relaunches after every reconnection, logs out.</summary>
public sealed class Ludo_LoginProccess : Component
{
    public static Ludo_LoginProccess? Inst { get; set; }

    /// <summary>Emptied at logout; sent as "fid" by the "FF" request.</summary>
    public string ID = "";

    /// <summary>Logout: forget the account on this device and return to sign-in.</summary>
    public void LOG_IN_OUT() { }
}
