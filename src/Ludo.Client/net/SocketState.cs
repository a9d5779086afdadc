namespace Ludo.Client;

/// <summary>The connection state as the program sees it. Connected means <see cref="Open"/>, <see cref="Running"/> or <see cref="SignUp"/>.</summary>
public enum SocketState
{
    None = 0,
    Close = 1,
    Connecting = 2,
    Open = 3,
    Running = 4,
    Error = 5,
    CallRLR = 6,
    SignUp = 7,
    Logout = 8,
}
