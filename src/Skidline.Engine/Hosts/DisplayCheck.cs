using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Skidline.Engine.Hosts;

/// <summary>Whether a window can open here, decided before touching the windowing library.</summary>
public static partial class DisplayCheck
{
    /// <summary>The one sentence shown when there is no display.</summary>
    public static string NoDisplayMessage(string product) =>
        product + " needs a graphical display; run it from a desktop session, under a virtual display " +
        "(xvfb-run -a dotnet " + product + ".dll), or with --headless.";

    /// <summary>True on Windows and macOS, and elsewhere when DISPLAY (or WAYLAND_DISPLAY) is set.</summary>
    public static bool HasDisplay(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// True when a window can really open: on X11 the display named by DISPLAY must accept a connection.
    /// raylib carries on after its window fails to open and then crashes, so this is asked first.
    /// </summary>
    public static bool CanOpenWindow()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false;
        // Xlib is not thread-safe: one probe at a time, and once per display for the process.
        lock (probed)
        {
            if (!probed.TryGetValue(display, out var ok))
            {
                var c = Connect();
                ok = c != 0;
                Disconnect(c);
                probed[display] = ok;
            }
            return ok;
        }
    }

    private static readonly Dictionary<string, bool> probed = new();

    /// <summary>
    /// A connection to the X display (0 when there is none, or off X11). An X server resets when its last client
    /// leaves and refuses connections for a moment meanwhile, so a few tries are made; holding the connection
    /// while the window opens keeps the server from resetting under the window's own connection.
    /// </summary>
    public static nint Connect(int attempts = 20)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return 0;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return 0;
        lock (probed)
        {
            for (int i = 0; i < attempts; i++)
            {
                try
                {
                    var d = XOpenDisplay(0);
                    if (d != 0) return d;
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    return 0;
                }
                Thread.Sleep(50);
            }
            return 0;
        }
    }

    /// <summary>How long the start waits for the display to answer before giving up.</summary>
    public static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The one sentence shown when the X server turns the game away for want of authorisation.</summary>
    public static string AuthorisationMessage(string display, string product) =>
        product + " could not open a window: the display " + display + " refused authorisation (its XAUTHORITY cookie " +
        "is missing or wrong); run it from that desktop session, under xvfb-run -a, or with --headless.";

    /// <summary>
    /// <see cref="Connect"/>, but within <paramref name="timeout"/>: a frozen X server, or a socket that accepts and
    /// never answers, makes Xlib wait for ever. The server is first asked over its socket for a connection set-up
    /// reply; only one that answers is handed to Xlib, on a worker thread that is given up on at the deadline.
    /// Returns the connection, or 0 with the sentence to show in <paramref name="refusal"/>.
    /// </summary>
    public static nint ConnectWithin(TimeSpan timeout, out string refusal, string product = "The game")
    {
        refusal = NoDisplayMessage(product);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return 0;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return 0;
        var deadline = DateTime.UtcNow + timeout;
        var answer = AskServer(display, timeout);
        if (answer == ServerAnswer.Silent || answer == ServerAnswer.Unreachable) return 0;

        nint connection = 0;
        var worker = new Thread(() => connection = WithoutXlibChatter(() => Connect())) { IsBackground = true, Name = "display check" };
        worker.Start();
        var left = deadline - DateTime.UtcNow;
        if (!worker.Join(left > TimeSpan.Zero ? left : TimeSpan.Zero)) return 0;
        if (connection == 0 && answer == ServerAnswer.WantsAuthorisation) refusal = AuthorisationMessage(display, product);
        return connection;
    }

    internal enum ServerAnswer { Accepted, WantsAuthorisation, Refused, Silent, Unreachable, Unknown }

    /// <summary>
    /// Sends an X11 connection set-up request with no authorisation and reads the first byte of the reply:
    /// 1 accepted, 0 refused (the reason says whether it wants authorisation), 2 wants more authentication.
    /// </summary>
    internal static ServerAnswer AskServer(string display, TimeSpan timeout)
    {
        if (!TryParseDisplay(display, out var host, out int number)) return ServerAnswer.Unknown;
        try
        {
            using var socket = Open(host, number, timeout);
            if (socket is null) return ServerAnswer.Unreachable;
            // Byte order 'l' (little-endian), protocol 11.0, no authorisation name or data.
            byte[] request = [0x6C, 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0];
            socket.Send(request);
            socket.ReceiveTimeout = Math.Max(1, (int)timeout.TotalMilliseconds);
            var head = new byte[8];
            int got = socket.Receive(head);
            if (got < 1) return ServerAnswer.Refused;
            if (head[0] == 1) return ServerAnswer.Accepted;
            if (head[0] == 2) return ServerAnswer.WantsAuthorisation;
            int reasonLength = got > 1 ? head[1] : 0;
            var reason = new byte[reasonLength];
            int read = 0;
            while (read < reasonLength)
            {
                int n = socket.Receive(reason, read, reasonLength - read, SocketFlags.None);
                if (n <= 0) break;
                read += n;
            }
            string text = Encoding.ASCII.GetString(reason, 0, read);
            return text.Contains("uthoriz", StringComparison.Ordinal) || text.Contains("protocol", StringComparison.Ordinal)
                ? ServerAnswer.WantsAuthorisation : ServerAnswer.Refused;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut || e.SocketErrorCode == SocketError.WouldBlock)
        {
            return ServerAnswer.Silent;
        }
        catch (Exception e) when (e is SocketException or IOException or OperationCanceledException)
        {
            return ServerAnswer.Unreachable;
        }
    }

    // "[host]:number[.screen]"; no host (or "unix") is the local socket.
    internal static bool TryParseDisplay(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number);
    }

    private static Socket? Open(string host, int number, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        if (host.Length == 0 || host == "unix" || host.StartsWith('/'))
        {
            string path = host.StartsWith('/') ? host + ":" + number : "/tmp/.X11-unix/X" + number;
            foreach (var endpoint in new[] { path, "\0" + path })
            {
                // The file when it is there, else Linux's abstract name of the same socket.
                if (endpoint[0] != '\0' && !File.Exists(endpoint)) continue;
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                try
                {
                    socket.ConnectAsync(new UnixDomainSocketEndPoint(endpoint), cancel.Token).AsTask().GetAwaiter().GetResult();
                    return socket;
                }
                catch (Exception e) when (e is SocketException or OperationCanceledException)
                {
                    socket.Dispose();
                    if (e is OperationCanceledException) throw new SocketException((int)SocketError.TimedOut);
                }
            }
            return null;
        }
        var tcp = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            tcp.ConnectAsync(host, 6000 + number, cancel.Token).AsTask().GetAwaiter().GetResult();
            return tcp;
        }
        catch (OperationCanceledException)
        {
            tcp.Dispose();
            throw new SocketException((int)SocketError.TimedOut);
        }
        catch
        {
            tcp.Dispose();
            throw;
        }
    }

    // Xlib prints its own reasons ("Authorization required, but no authorization protocol specified") on standard
    // error; the game says it in its own one sentence instead.
    private static nint WithoutXlibChatter(Func<nint> call)
    {
        int saved = -1, sink = -1;
        try
        {
            saved = Dup(2);
            sink = OpenNull("/dev/null", 1);
            if (saved >= 0 && sink >= 0) Dup2(sink, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        try
        {
            return call();
        }
        finally
        {
            try
            {
                if (saved >= 0 && sink >= 0) Dup2(saved, 2);
                if (saved >= 0) CloseFd(saved);
                if (sink >= 0) CloseFd(sink);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNull(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int CloseFd(int fd);

    public static void Disconnect(nint connection)
    {
        if (connection == 0) return;
        lock (probed) XCloseDisplay(connection);
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
