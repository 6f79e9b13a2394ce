using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text;
using Skidline.Engine.Storage;

namespace Skidline.Engine.App;

/// <summary>
/// What the game asks of the desktop: opening an address, quitting, its identifier, the device identifier and
/// network reachability. With <see cref="EngineOptions.RecordPlatformCalls"/> addresses and quit requests are
/// recorded in <see cref="RecordedCalls"/> instead of reaching the desktop.
/// </summary>
public sealed class ApplicationServices
{

    // Files the desktop would run rather than show; the game's folder holds its own programs, which a
    // document link must never start.
    private static readonly HashSet<string> LaunchableExtensions = new(StringComparer.OrdinalIgnoreCase)
    {
        ".exe", ".com", ".bat", ".cmd", ".ps1", ".psm1", ".vbs", ".vbe", ".js", ".jse", ".wsf", ".wsh", ".msi",
        ".msp", ".scr", ".lnk", ".pif", ".cpl", ".hta", ".jar", ".sh", ".bash", ".command", ".desktop", ".app",
        ".appimage", ".run", ".dll", ".so", ".dylib",
    };

    private readonly EngineContext context;
    private readonly List<PlatformCall> recorded = new();
    private string? deviceId;
    private NetworkReachability measuredReachability;
    private long measuredAt;
    private bool hasMeasured;

    public ApplicationServices(EngineContext context)
    {
        this.context = context;
        GameFolder = AppContext.BaseDirectory;
        AtomicFile.CleanLeftovers(context.Paths.DeviceIdFile);
    }

    /// <summary>The folder the game runs from; <c>file://</c> addresses are opened only inside it.</summary>
    public string GameFolder { get; }

    /// <summary>The product's identifier, the id of its store page (<see cref="ProductIdentity.Identifier"/>).</summary>
    public string Identifier => context.Options.Identity.Identifier;

    /// <summary>The data folder, where saves and the device identifier live.</summary>
    public string PersistentDataPath => context.Paths.DataDir;

    /// <summary>Calls recorded instead of made, oldest first.</summary>
    public IReadOnlyList<PlatformCall> RecordedCalls => recorded;

    /// <summary>When set, <see cref="InternetReachability"/> reports this instead of asking the machine (tests).</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>How long a measured reachability is reused; the game asks several times per frame.</summary>
    public TimeSpan ReachabilityRefresh { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>True once the game has asked to quit.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>Raised when the game asks to quit; the host ends the run.</summary>
    public event Action? QuitRequested;

    /// <summary>
    /// Hands an http or https address, or a <c>file://</c> address of a document inside <see cref="GameFolder"/>,
    /// to the desktop's opener as one argument with no shell in between. Anything else is refused with a log line.
    /// </summary>
    /// <returns>True when the address was handed over (or recorded).</returns>
    public bool OpenURL(string? address)
    {
        if (!TryPrepareAddress(address, GameFolder, out string target, out string refusal))
        {
            context.Log.Error("Application.OpenURL refused " + Describe(address) + ": " + refusal + ".");
            return false;
        }
        var opener = CreateOpener(target);
        if (context.Options.RecordPlatformCalls)
        {
            recorded.Add(new PlatformCall(PlatformCallKind.OpenURL, target, opener.FileName,
                opener.ArgumentList.ToArray(), opener.UseShellExecute));
            context.Log.Info("Application.OpenURL recorded " + Describe(target) + " (not opened: no desktop to open it on).");
            return true;
        }
        try
        {
            using var process = Process.Start(opener);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            context.Log.Error("Application.OpenURL couldn't open " + Describe(target) + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Saves what is unsaved and asks the host to end the run.</summary>
    public void Quit()
    {
        IsQuitRequested = true;
        if (context.Options.RecordPlatformCalls)
            recorded.Add(new PlatformCall(PlatformCallKind.Quit, null, null, Array.Empty<string>(), false));
        context.Prefs.Save();
        QuitRequested?.Invoke();
    }

    /// <summary>Whether the machine has a working network interface, and of which kind.</summary>
    public NetworkReachability InternetReachability
    {
        get
        {
            if (ReachabilityOverride is { } scripted) return scripted;
            long now = Stopwatch.GetTimestamp();
            if (!hasMeasured || Stopwatch.GetElapsedTime(measuredAt, now) >= ReachabilityRefresh)
            {
                measuredReachability = MeasureReachability();
                measuredAt = now;
                hasMeasured = true;
            }
            return measuredReachability;
        }
    }

    /// <summary>A random identifier made on first use and kept in the data folder's <c>device-id</c>.</summary>
    public string DeviceUniqueIdentifier => deviceId ??= LoadOrCreateDeviceId();

    /// <summary>
    /// Judges an address for <see cref="OpenURL"/>: the text handed to the opener in <paramref name="target"/>, or
    /// why it is refused in <paramref name="refusal"/>.
    /// </summary>
    public static bool TryPrepareAddress(string? address, string gameFolder, out string target, out string refusal)
    {
        target = "";
        refusal = "";
        if (string.IsNullOrWhiteSpace(address))
        {
            refusal = "the address is empty";
            return false;
        }
        foreach (char c in address)
        {
            if (char.IsControl(c))
            {
                refusal = "the address holds control characters";
                return false;
            }
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)
            // A bare path parses as a file address; only addresses that say their scheme count.
            || !address.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase))
        {
            refusal = "it is not an absolute address";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        {
            if (string.IsNullOrEmpty(uri.Host))
            {
                refusal = "it names no host";
                return false;
            }
            target = uri.AbsoluteUri;
            return true;
        }
        if (uri.Scheme == Uri.UriSchemeFile)
        {
            if (!address.StartsWith("file://", StringComparison.OrdinalIgnoreCase) || uri.IsUnc || !string.IsNullOrEmpty(uri.Host))
            {
                refusal = "only files on this machine are opened";
                return false;
            }
            string path = Path.GetFullPath(uri.LocalPath);
            if (!IsInside(path, gameFolder) || !LinksStayInside(path, gameFolder))
            {
                refusal = "it is outside the game's folder";
                return false;
            }
            if (LaunchableExtensions.Contains(Path.GetExtension(path)))
            {
                refusal = "it is a program, not a document";
                return false;
            }
            target = uri.AbsoluteUri;
            return true;
        }
        refusal = "only http, https and file addresses inside the game's folder are opened";
        return false;
    }

    /// <summary>How the desktop opener is started for <paramref name="target"/>: the address is one argument, never shell text.</summary>
    public static ProcessStartInfo CreateOpener(string target)
    {
        if (OperatingSystem.IsWindows())
        {
            // The shell's own "open" verb on the address itself: no command line is built or parsed.
            return new ProcessStartInfo { FileName = target, UseShellExecute = true };
        }
        var info = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
        };
        info.ArgumentList.Add(target);
        return info;
    }

    /// <summary>
    /// Reachability from a list of interfaces: an interface that is up (or of unknown state, as tunnels and
    /// modems often report), not a loopback, and holding an address beyond its own link counts; PPP and WWAN
    /// links are carrier data, the rest local network, and a local network wins when both exist.
    /// </summary>
    public static NetworkReachability ClassifyReachability(IEnumerable<NetworkInterfaceInfo> interfaces)
    {
        bool local = false, carrier = false;
        foreach (var i in interfaces)
        {
            if (i.Type == NetworkInterfaceType.Loopback) continue;
            if (i.Status != OperationalStatus.Up && i.Status != OperationalStatus.Unknown) continue;
            bool routable = false;
            foreach (var a in i.Addresses)
                if (IsRoutable(a)) { routable = true; break; }
            if (!routable) continue;
            if (i.Type is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
                carrier = true;
            else
                local = true;
        }
        return local ? NetworkReachability.ReachableViaLocalAreaNetwork
            : carrier ? NetworkReachability.ReachableViaCarrierDataNetwork
            : NetworkReachability.NotReachable;
    }

    private static bool IsRoutable(IPAddress a)
    {
        if (IPAddress.IsLoopback(a) || a.Equals(IPAddress.Any) || a.Equals(IPAddress.IPv6Any)) return false;
        if (a.AddressFamily == AddressFamily.InterNetworkV6) return !a.IsIPv6LinkLocal;
        if (a.AddressFamily == AddressFamily.InterNetwork)
        {
            Span<byte> b = stackalloc byte[4];
            a.TryWriteBytes(b, out _);
            return !(b[0] == 169 && b[1] == 254); // self-assigned when no network answered
        }
        return false;
    }

    private NetworkReachability MeasureReachability()
    {
        try
        {
            var infos = new List<NetworkInterfaceInfo>();
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                var addresses = new List<IPAddress>();
                foreach (var u in ni.GetIPProperties().UnicastAddresses) addresses.Add(u.Address);
                infos.Add(new NetworkInterfaceInfo(ni.NetworkInterfaceType, ni.OperationalStatus, addresses));
            }
            return ClassifyReachability(infos);
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    private string LoadOrCreateDeviceId()
    {
        string path = context.Paths.DeviceIdFile;
        string? replacing = null;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length <= 256)
            {
                string text = File.ReadAllText(path, Encoding.UTF8).Trim();
                if (IsDeviceId(text)) return text;
            }
            if (info.Exists || Directory.Exists(path)) replacing = "it did not hold an identifier";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            replacing = e.Message;
        }
        string id = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(id + "\n"));
            if (replacing != null)
                context.Log.Warning("The device identifier in " + path + " could not be read (" + replacing + "); made a new one.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            context.Log.Error("Couldn't keep the device identifier in " + path + ": " + e.Message + " It lasts for this run only.");
        }
        return id;
    }

    private static bool IsDeviceId(string text)
    {
        if (text.Length != 32) return false;
        foreach (char c in text)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    private static bool IsInside(string path, string folder)
    {
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return path.StartsWith(root, comparison) && path.Length > root.Length;
    }

    // A link inside the folder can lead anywhere; every link on the way from the folder to the file must
    // end inside it too.
    private static bool LinksStayInside(string path, string folder)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        for (string? p = path; p != null && p.Length > root.Length; p = Path.GetDirectoryName(p))
        {
            FileSystemInfo info = Directory.Exists(p) ? new DirectoryInfo(p) : new FileInfo(p);
            if (!info.Exists || info.LinkTarget == null) continue;
            FileSystemInfo? final;
            try
            {
                final = info.ResolveLinkTarget(returnFinalTarget: true);
            }
            catch (IOException)
            {
                return false;
            }
            if (final == null || !IsInside(Path.GetFullPath(final.FullName), folder)) return false;
        }
        return true;
    }

    // Addresses come from outside the code; keep the log line one line and of sensible length.
    private static string Describe(string? address)
    {
        if (address == null) return "null";
        var sb = new StringBuilder("\"");
        foreach (char c in address.Length > 200 ? address[..200] + "…" : address)
        {
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }
}
