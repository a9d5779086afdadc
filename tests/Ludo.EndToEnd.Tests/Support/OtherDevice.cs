using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using SocketIOClient;
using SocketIOClient.Transport;

namespace Ludo.EndToEnd.Tests.Support;

/// <summary>
/// A second phone signing in with the same number, speaking the protocol directly (the client's own
/// controllers are process-wide, so a second client cannot share this test process).
/// </summary>
public sealed class OtherDevice : IAsyncDisposable
{
    private readonly SocketIO _io;
    private readonly BlockingCollection<JsonObject> _replies = new();

    private OtherDevice(SocketIO io) { _io = io; }

    public static async Task<OtherDevice> ConnectAsync(string serverBase)
    {
        var io = new SocketIO(new Uri(serverBase), new SocketIOOptions
        {
            EIO = 4,
            Transport = TransportProtocol.WebSocket,
            AutoUpgrade = false,
            Reconnection = false,
            ConnectionTimeout = TimeSpan.FromSeconds(5),
        });
        var device = new OtherDevice(io);
        io.On("res", r =>
        {
            var v = r.GetValue(0);
            var text = v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();
            device._replies.Add(JsonNode.Parse(text)!.AsObject());
        });
        await io.ConnectAsync();
        return device;
    }

    /// <summary>Sends one request and waits for the reply of the same name.</summary>
    public async Task<JsonObject> AskAsync(string en, JsonObject data)
    {
        await _io.EmitAsync("req", JsonSerializer.Deserialize<JsonElement>(new JsonObject { ["en"] = en, ["data"] = data }.ToJsonString()));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            if (_replies.TryTake(out var reply, TimeSpan.FromMilliseconds(200)) && reply["en"]?.ToString() == en) return reply;
        }
        throw new TimeoutException($"no \"{en}\" reply");
    }

    /// <summary>Sends one request without waiting for anything.</summary>
    public Task SendAsync(string en, JsonObject data) =>
        _io.EmitAsync("req", JsonSerializer.Deserialize<JsonElement>(new JsonObject { ["en"] = en, ["data"] = data }.ToJsonString()));

    /// <summary>Waits for a reply or push named <paramref name="en"/>, dropping the others.</summary>
    public JsonObject WaitFor(string en, double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
            if (_replies.TryTake(out var reply, TimeSpan.FromMilliseconds(200)) && reply["en"]?.ToString() == en) return reply;
        throw new TimeoutException($"no \"{en}\" message");
    }

    /// <summary>Sign-up, code and launch, as the client does them.</summary>
    public async Task SignInAsync(LocalServer server, string name, string mobile)
    {
        var signup = await AskAsync("SIGNUP", new JsonObject { ["user_name"] = name, ["mobile_number"] = mobile, ["ref_code"] = "" });
        Assert.True(signup["data"]!["status"]!.GetValue<bool>(), signup.ToJsonString());
        string code = await server.LastCodeAsync(mobile);
        var verify = await AskAsync("VOTP", new JsonObject { ["mobile_number"] = mobile, ["otp"] = code });
        string token = verify["data"]!["session_token"]!.GetValue<string>();
        var launch = await AskAsync("AppLunchDetails", new JsonObject
        {
            ["device_type"] = "", ["device_id"] = "e2e-device-2", ["android_version"] = "Other Phone", ["app_version"] = 1.0,
            ["user_name"] = name, ["mobile_number"] = mobile, ["session_token"] = token,
        });
        Assert.False(launch["err"]!.GetValue<bool>(), launch.ToJsonString());
    }

    public async ValueTask DisposeAsync()
    {
        try { await _io.DisconnectAsync(); } catch (Exception) { }
        _io.Dispose();
    }
}
