using System.Net.Sockets;

namespace Ludo.Desktop.Tests.Support;

/// <summary>
/// An X display that lets exactly one client in and then disappears: a listening socket of its own that
/// passes its first connection on to a real server and then closes. The game's display check gets
/// through; the window library, connecting a moment later, finds no display.
/// </summary>
/// <remarks>
/// Xlib takes only display numbers, so the display number is reserved the way X servers do it, with
/// nothing guessed: the lock file is created exclusively and the abstract socket bound (a bind fails
/// while another server holds the number). Only the abstract socket exists, no socket file, so once it
/// closes nothing answers on that number.
/// </remarks>
public sealed class VanishingDisplay : IDisposable
{
    private readonly Socket _listener;
    private readonly string _lockFile;
    private readonly string _target;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _serve;
    private int _accepted;

    public VanishingDisplay(string serverSocketPath)
    {
        _target = serverSocketPath;
        for (int n = 1000; n < 60000; n++)
        {
            var lockFile = $"/tmp/.X{n}-lock";
            try
            {
                using var f = new FileStream(lockFile, FileMode.CreateNew, FileAccess.Write);
                f.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId,10}\n"));
            }
            catch (IOException) { continue; }
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{n}"));
                listener.Listen(1);
            }
            catch (SocketException)
            {
                listener.Dispose();
                File.Delete(lockFile);
                continue;
            }
            _listener = listener;
            _lockFile = lockFile;
            Display = $":{n}";
            _serve = Task.Run(ServeOnce);
            return;
        }
        throw new InvalidOperationException("no free display number for the vanishing display");
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Display { get; }

    /// <summary>How many clients got through (at most one).</summary>
    public int Accepted => Volatile.Read(ref _accepted);

    private async Task ServeOnce()
    {
        Socket client;
        try { client = await _listener.AcceptAsync(_stop.Token); }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
        Interlocked.Increment(ref _accepted);
        _listener.Dispose(); // gone for everyone after this one

        using (client)
        using (var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            try
            {
                await server.ConnectAsync(new UnixDomainSocketEndPoint(_target), _stop.Token);
                await Task.WhenAny(Pump(client, server), Pump(server, client));
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException) { }
        }
    }

    private async Task Pump(Socket from, Socket to)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                int n = await from.ReceiveAsync(buffer, SocketFlags.None, _stop.Token);
                if (n == 0) return;
                await to.SendAsync(buffer.AsMemory(0, n), SocketFlags.None, _stop.Token);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        try { _serve.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        try { File.Delete(_lockFile); } catch (IOException) { }
        _stop.Dispose();
    }
}
