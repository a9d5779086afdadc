/*
 * In-memory platform services for client tests: the test sets the values the client reads, then
 * inspects the calls it recorded.
 */
using Ludo.Client;

namespace Ludo.Testing;

/// <summary>A network switch the test flips.</summary>
public sealed class FakeNetworkStatus : INetworkStatus
{
    public bool Online { get; set; } = true;
    public int Checks { get; private set; }
    /// <summary>
    /// Each read adds one to Checks, so a test that only wants the state should read Online.
    /// </summary>
    public bool IsReachable { get { Checks++; return Online; } }
}

/// <summary>Records every address the client asks to open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    /// <summary>
    /// Keeps call order and duplicates, so opening one address twice leaves two entries.
    /// </summary>
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}

public sealed class FakeDeviceInfo : IDeviceInfo
{
    public string UniqueId { get; set; } = "test-device-0001";
    public string Model { get; set; } = "Pixel 7";
    public string DeviceTypeName { get; set; } = "Handheld";
}

/// <summary>Records what the session asks of the window.</summary>
public sealed class RecordingAppWindow : IAppWindow
{
    public bool KeptAwake { get; private set; }
    public int TargetFrameRate { get; private set; }
    /// <summary>
    /// Null until the first call, which tells a request for false from no request.
    /// </summary>
    public bool? RunInBackground { get; private set; }
    public void KeepScreenAwake() => KeptAwake = true;
    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRate = framesPerSecond;
    public void SetRunInBackground(bool run) => RunInBackground = run;
}
