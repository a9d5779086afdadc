using System.Text.Json.Nodes;

namespace Ludo.Client;

/// <summary>Reply handlers of the account flow: launch, same-account notice, user refresh, codes.</summary>
public partial class Ludo_EventRecever
{
    /// <summary>Launch reply ("AppLunchDetails" and "USER_REGISTER").</summary>
    public void SP_DATA_SET(JsonObject data, JsonObject e) { }

    /// <summary>Push "NCC": the account was opened on another device.</summary>
    public void NCC_DATA_SET(JsonObject data) { }

    /// <summary>Push "UD": the user's data changed on the server.</summary>
    public void UD_DATA_SET(JsonObject data) { }

    /// <summary>Reply "VOTP": the one-time code was checked.</summary>
    public void VOTP_DATA_SET(JsonObject data, JsonObject e) { }

    /// <summary>Reply "ROTP": a new code was asked for.</summary>
    public void ROTP_DATA_SET(JsonObject data, JsonObject e) { }

    /// <summary>Push "RMN": open the code screen.</summary>
    public void RMN_DATA_SET(JsonObject data) { }
}
