using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace SlideOut.Desktop.Tests;

/// <summary>
/// A display that refuses one connection while the window opens, as a busy X server does when other clients poll
/// it: the game must start anyway (or say it cannot), never crash. The display here is a relay in front of the
/// test's X server that drops the chosen connections and passes the others through.
/// </summary>
public class RefusedDisplayTests : IClassFixture<VirtualDisplay>
{
    public RefusedDisplayTests(VirtualDisplay display) => display.Use();

    /// <summary>Listens as display :<see cref="Number"/> and relays each connection to the real display, except those it drops.</summary>
    private sealed class Relay : IDisposable
    {
        private readonly Socket _listener;
        private readonly string _path;
        private readonly string _target;
        private readonly Func<int, bool> _drop;
        private int _count;
        private volatile bool _stopped;

        public int Number { get; }
        public int Connections => Volatile.Read(ref _count);

        public Relay(string realDisplay, Func<int, bool> drop)
        {
            var m = Regex.Match(realDisplay, @"^:(\d+)");
            Assert.True(m.Success, $"the test's display '{realDisplay}' is not a local X display");
            _target = "/tmp/.X11-unix/X" + m.Groups[1].Value;
            _drop = drop;
            // The relays of tests running side by side race for a number: the one whose bind fails takes the next.
            for (Number = 600 + Environment.ProcessId % 300; ; Number++)
            {
                _path = "/tmp/.X11-unix/X" + Number;
                if (File.Exists(_path) || File.Exists($"/tmp/.X{Number}-lock")) continue;
                _listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                try
                {
                    _listener.Bind(new UnixDomainSocketEndPoint(_path));
                    break;
                }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
                {
                    _listener.Dispose();
                }
            }
            _listener.Listen(64);
            new Thread(Accept) { IsBackground = true }.Start();
        }

        private void Accept()
        {
            while (!_stopped)
            {
                Socket client;
                try { client = _listener.Accept(); }
                catch (SocketException) { return; }
                catch (ObjectDisposedException) { return; }
                int n = Interlocked.Increment(ref _count);
                if (_drop(n))
                {
                    // Reset at once, as an X server that cannot take one more client does.
                    client.LingerState = new LingerOption(true, 0);
                    client.Close();
                    continue;
                }
                var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                server.Connect(new UnixDomainSocketEndPoint(_target));
                Pump(client, server);
                Pump(server, client);
            }
        }

        private static void Pump(Socket from, Socket to) => new Thread(() =>
        {
            var buffer = new byte[65536];
            try
            {
                int n;
                while ((n = from.Receive(buffer)) > 0) to.Send(buffer, 0, n, SocketFlags.None);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
            try { to.Shutdown(SocketShutdown.Send); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        }) { IsBackground = true }.Start();

        public void Dispose()
        {
            _stopped = true;
            _listener.Dispose();
            File.Delete(_path);
        }
    }

    /// <summary>The environment that points the game at the relay, with the real display's cookie for it.</summary>
    private static Dictionary<string, string?> EnvFor(Relay relay, TempFolder tmp)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = ":" + relay.Number };
        var auth = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (!string.IsNullOrEmpty(auth) && File.Exists(auth))
        {
            var line = AppRunner.Tool("xauth", "-f", auth, "list", VirtualDisplay.Current!.Name)
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            var copy = tmp.File("Xauthority");
            File.WriteAllBytes(copy, []);
            if (line != null)
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                AppRunner.Tool("xauth", "-f", copy, "add", ":" + relay.Number, parts[1], parts[2]);
            }
            env["XAUTHORITY"] = copy;
        }
        return env;
    }

    [Fact]
    public void A_display_that_resets_the_window_s_connection_gets_a_window_on_a_new_start_not_a_crash()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        // Connection 1 is the game's check that a display answers; 2 is the window's: that one is reset.
        using var relay = new Relay(VirtualDisplay.Current!.Name, n => n == 2);
        var env = EnvFor(relay, tmp);

        var r = AppRunner.Run(new[] { "--data-dir", tmp.File("data"), "--frames", "5" }, env);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("the display refused the window", r.Stderr);
        Assert.Contains("starting again (2 of", r.Stderr);
        Assert.True(relay.Connections >= 4, $"only {relay.Connections} connections reached the display");
    }

    [Fact]
    public void A_display_that_never_takes_the_window_ends_with_the_display_message_and_exit_1()
    {
        AppRunner.RequireDisplay();
        using var tmp = new TempFolder();
        // Every check passes; every window's connection is reset.
        using var relay = new Relay(VirtualDisplay.Current!.Name, n => n % 2 == 0);
        var env = EnvFor(relay, tmp);

        var r = AppRunner.Run(new[] { "--data-dir", tmp.File("data"), "--frames", "5" }, env);

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("SlideOut needs a display", r.Stderr);
        Assert.DoesNotContain("Segmentation", r.Stderr);
    }
}
