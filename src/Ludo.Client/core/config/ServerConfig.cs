namespace Ludo.Client;

/// <summary>Which of the three built-in base addresses is used.</summary>
public enum ServerType
{
    Live = 0,
    Dev = 1,
    Local = 2,
}

/// <summary>Whether the start-up configuration request is made at all.</summary>
public enum ConnectionType
{
    ChooseServer = 0,
    Websocket = 1,
}

/// <summary>What the start-up configuration reply said.</summary>
public sealed class ServerConfig
{
    /// <summary>Newest app version.</summary>
    public float AV;

    /// <summary>The service is in maintenance.</summary>
    public bool m_Mode;

    /// <summary>Seconds until maintenance ends.</summary>
    public int removeAfter;
}
