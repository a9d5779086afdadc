namespace Ludo.Server.Hosting;

/// <summary>
/// Every operator setting of the server, bound from the configuration section "Ludo".
/// Values that may change while the server runs are read through IOptionsMonitor per request.
/// </summary>
public sealed class LudoOptions
{
    public const string Section = "Ludo";

    /// <summary>Folder holding the database, uploads and the optional appsettings.json.</summary>
    public string DataDir { get; set; } = "";

    // --- Start-up configuration reply -------------------------------------------------------

    /// <summary>The service is in maintenance ("MM").</summary>
    public bool Maintenance { get; set; }

    /// <summary>How long a maintenance lasts from the moment it was switched on.</summary>
    public int MaintenanceSeconds { get; set; } = 600;

    /// <summary>Optional absolute end of maintenance (UTC, ISO 8601); wins over MaintenanceSeconds.</summary>
    public DateTimeOffset? MaintenanceUntil { get; set; }

    /// <summary>Newest app version; empty means "the version the caller runs".</summary>
    public double? NewestVersion { get; set; }

    /// <summary>Where players download the newest app ("ver_url").</summary>
    public string DownloadUrl { get; set; } = "";

    // --- Accounts -------------------------------------------------------------------------------

    /// <summary>Rupees credited (as bonus) to every new account.</summary>
    public decimal WelcomeBalance { get; set; } = 100m;

    /// <summary>One-time code length in digits.</summary>
    public int OtpLength { get; set; } = 6;

    /// <summary>A code is accepted for this long after it was sent.</summary>
    public int OtpLifetimeSeconds { get; set; } = 300;

    /// <summary>Wrong codes in a row before the number is locked.</summary>
    public int OtpMaxWrongTries { get; set; } = 5;

    /// <summary>
    /// How long a number stays locked after too many wrong codes, per lock in a row: the first, the
    /// second, … (comma-separated seconds; the last one repeats). A verified code ends the run.
    /// </summary>
    public string OtpLockSeconds { get; set; } = "600,3600,86400";

    /// <summary>Least time between two codes sent to one number.</summary>
    public int OtpResendSeconds { get; set; } = 30;

    /// <summary>Lifetime of a session token issued on a verified code.</summary>
    public int SessionDays { get; set; } = 30;

    /// <summary>SMS gateway: "dev" (prints codes on the console and serves /dev/sms). Only "dev" exists.</summary>
    public string SmsGateway { get; set; } = "dev";

    // --- Uploads --------------------------------------------------------------------------------

    /// <summary>Largest accepted document picture.</summary>
    public long UploadMaxBytes { get; set; } = 5 * 1024 * 1024;

    // --- Socket ---------------------------------------------------------------------------------

    public int PingIntervalMs { get; set; } = 25_000;
    public int PingTimeoutMs { get; set; } = 20_000;

    /// <summary>Largest single Socket.IO message accepted from a client.</summary>
    public int MaxPayloadBytes { get; set; } = 100_000;

    /// <summary>Time a new connection has to join the default namespace.</summary>
    public int ConnectTimeoutMs { get; set; } = 10_000;

    /// <summary>Simultaneous socket connections accepted.</summary>
    public int MaxConnections { get; set; } = 10_000;

    // --- Abuse limits ---------------------------------------------------------------------------

    /// <summary>Codes ("SIGNUP", "ROTP") one connection may ask for per limit window.</summary>
    public int CodeSendsPerConnection { get; set; } = 5;

    /// <summary>Codes one remote address may ask for per limit window.</summary>
    public int CodeSendsPerAddress { get; set; } = 20;

    /// <summary>Code checks ("VOTP") one connection may make per limit window.</summary>
    public int CodeChecksPerConnection { get; set; } = 10;

    /// <summary>Code checks one remote address may make per limit window.</summary>
    public int CodeChecksPerAddress { get; set; } = 30;

    /// <summary>Each of the four limits above refills evenly over this window.</summary>
    public int SignInLimitWindowSeconds { get; set; } = 600;

    /// <summary>Wrong codes per minute, over all clients, above which every wrong code is answered slowly.</summary>
    public int WrongCodesPerMinuteCeiling { get; set; } = 300;

    /// <summary>How long a wrong code's answer is held back while the ceiling is exceeded.</summary>
    public int WrongCodeSlowdownMs { get; set; } = 3000;

    /// <summary>Unverified accounts (and their code state) older than this are removed.</summary>
    public int UnverifiedAccountHours { get; set; } = 24;

    /// <summary>Web page origins allowed to call the server (separated by commas); empty: none.</summary>
    public string AllowedOrigins { get; set; } = "";

    /// <summary>Base address given to clients ("BASE_URL", the socket's host and port, upload links); empty: the listening address.</summary>
    public string PublicBaseUrl { get; set; } = "";

    /// <summary>Simultaneous sockets from one remote address.</summary>
    public int MaxSocketsPerAddress { get; set; } = 20;

    /// <summary>Uploads one user may send at the same time.</summary>
    public int UploadsAtOnce { get; set; } = 2;

    /// <summary>Pictures one user may store per day (UTC).</summary>
    public int UploadsPerDay { get; set; } = 20;

    /// <summary>Bytes of pictures one user may store per day (UTC).</summary>
    public long UploadBytesPerDay { get; set; } = 25 * 1024 * 1024;
}
