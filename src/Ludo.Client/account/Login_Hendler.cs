using Ludo.Engine;

namespace Ludo.Client;

/// <summary>Controller of the sign-in form and the code screen.</summary>
public sealed class Login_Hendler : Component
{
    public static Login_Hendler? Inst { get; set; }

    /// <summary>The code as last submitted; read by the "VOTP" request.</summary>
    public string OTP = "";

    /// <summary>Opens the code screen and starts the resend countdown.</summary>
    public void OPEN_OTP_SCREEN() { }
}
