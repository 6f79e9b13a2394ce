/*
 * Opens a host on a temporary data folder and reads the engine's facts through the static
 * Application and SystemInfo while that host is open. A restart is played by disposing one host
 * and opening another on the same folder, so what survives must have come from disk. The
 * identifier tests look at both the returned value and the device-id file, for a fresh, a garbled
 * and an unwritable file. Reachability is tested twice: through the live property with scripted
 * values, and through ClassifyReachability with made-up interfaces, which keeps the expected
 * results independent of the test machine's network.
 */
using System.Net;
using System.Net.NetworkInformation;
using Skidline.Engine.App;
using Skidline.Engine.Tests.Storage;

namespace Skidline.Engine.Tests.App;

/// <summary>The identifier, the data path, the device identifier and network reachability.</summary>
public class ApplicationFactsTests
{
    [Fact]
    public void The_product_handed_in_names_itself_and_its_data_folder()
    {
        using var dir = new TempFolder();
        using var host = TestHosts.In(dir.Path);
        Assert.Equal("org.example.racer", Application.identifier);
        Assert.Equal(dir.File("racer.log"), host.Context.Paths.LogFile);
        Assert.True(Application.isPlaying);
        // The data path is reported in absolute form, so the folder handed in is made absolute
        // before the two are compared.
        Assert.Equal(Path.GetFullPath(dir.Path), Application.persistentDataPath);
    }

    [Fact]
    public void The_device_identifier_is_made_once_and_kept_across_restarts()
    {
        using var dir = new TempFolder();
        string first;
        using (TestHosts.In(dir.Path))
        {
            Assert.False(File.Exists(dir.File("device-id"))); // made on first use, not before
            // This first read creates the identifier and writes its file; the second read below
            // must return the same value, not make another.
            first = SystemInfo.deviceUniqueIdentifier;
            Assert.Matches("^[0-9a-f]{32}$", first);
            Assert.Equal(first, SystemInfo.deviceUniqueIdentifier);
            // Trimmed because the stored text ends with a newline after the 32 digits.
            Assert.Equal(first, File.ReadAllText(dir.File("device-id")).Trim());
        }
        using (TestHosts.In(dir.Path))
            Assert.Equal(first, SystemInfo.deviceUniqueIdentifier);

        // A different data folder gets a different identifier on the same machine, so the value
        // belongs to the folder and is not derived from the hardware.
        using var other = new TempFolder();
        using (TestHosts.In(other.Path))
            Assert.NotEqual(first, SystemInfo.deviceUniqueIdentifier);
    }

    /// <summary>
    /// A stored identifier counts only if it is exactly 32 lowercase hex digits. The near misses
    /// are the third row, with 33 digits, and the fourth, with the right length but a final "g".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an id")]
    [InlineData("0123456789abcdef0123456789abcdef0")]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    [InlineData("\u0000\u0001\u0002")]
    public void A_garbled_device_identifier_file_is_replaced(string garbled)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("device-id"), garbled);
        // A leftover temporary file from an unfinished write. Its content is a well-formed
        // identifier, yet the file must be gone by the time the host has closed.
        File.WriteAllText(dir.File("device-id.0123456789ab.tmp"), "0123456789abcdef0123456789abcdef");
        string id;
        using (var host = TestHosts.In(dir.Path))
        {
            id = SystemInfo.deviceUniqueIdentifier;
            Assert.Matches("^[0-9a-f]{32}$", id);
            Assert.Contains(host.Context.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("device identifier"));
        }
        // The replacement is compared in full, so extra text or a missing final newline fails the
        // test. The next host then has to accept that file unchanged.
        Assert.Equal(id + "\n", File.ReadAllText(dir.File("device-id")));
        Assert.False(File.Exists(dir.File("device-id.0123456789ab.tmp")));
        using (TestHosts.In(dir.Path))
            Assert.Equal(id, SystemInfo.deviceUniqueIdentifier);
    }

    [Fact]
    public void A_device_identifier_that_cannot_be_kept_lasts_the_run()
    {
        using var dir = new TempFolder();
        // The directory makes reading and writing the file fail alike, so the identifier can live
        // only in memory. Two reads must still agree, and the log carries an error where a
        // replaced garbled file gives a warning.
        Directory.CreateDirectory(dir.File("device-id")); // a folder where the file should be
        using var host = TestHosts.In(dir.Path);
        string id = SystemInfo.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, SystemInfo.deviceUniqueIdentifier);
        Assert.Contains(host.Context.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("device identifier"));
    }

    [Fact]
    public void Reachability_can_be_scripted_and_otherwise_comes_from_the_machine()
    {
        using var dir = new TempFolder();
        using var host = TestHosts.In(dir.Path);
        // The real answer depends on the machine, so it is only required to be a defined value. It
        // is kept as the baseline for the check after the override is cleared.
        var measured = Application.internetReachability;
        Assert.True(Enum.IsDefined(measured));

        foreach (var scripted in Enum.GetValues<NetworkReachability>())
        {
            host.Context.App.ReachabilityOverride = scripted;
            Assert.Equal(scripted, Application.internetReachability);
        }
        // Null means no override, so the property goes back to measuring. The comparison relies on
        // the machine's network staying the same during the test.
        host.Context.App.ReachabilityOverride = null;
        Assert.Equal(measured, Application.internetReachability);
    }

    /// <summary>
    /// With no addresses passed the array is empty, which is how the "cable in, no address yet" row
    /// is built.
    /// </summary>
    private static NetworkInterfaceInfo Nic(NetworkInterfaceType type, OperationalStatus status, params string[] addresses) =>
        new(type, status, addresses.Select(IPAddress.Parse).ToArray());

    /// <summary>
    /// An interface counts when it is usable, is not a loopback and has an address beyond the
    /// self-assigned ranges. The wifi row has fe80::1, which would not do alone, but 2001:db8::5
    /// beside it makes the machine reachable. The ppp row shows that an Unknown state can still
    /// count, while Down and Dormant do not. Where both kinds are usable, the local network is
    /// chosen over the carrier.
    /// </summary>
    public static TheoryData<string, NetworkInterfaceInfo[], NetworkReachability> Machines => new()
    {
        { "no interfaces", [], NetworkReachability.NotReachable },
        { "loopback only", [Nic(NetworkInterfaceType.Loopback, OperationalStatus.Up, "127.0.0.1", "::1")], NetworkReachability.NotReachable },
        { "ethernet up", [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "192.168.1.20")], NetworkReachability.ReachableViaLocalAreaNetwork },
        { "wifi up, IPv6 only", [Nic(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, "fe80::1", "2001:db8::5")], NetworkReachability.ReachableViaLocalAreaNetwork },
        { "ethernet down", [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Down, "192.168.1.20")], NetworkReachability.NotReachable },
        { "cable in, no address yet", [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up)], NetworkReachability.NotReachable },
        { "self-assigned and link-local only", [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "169.254.3.4", "fe80::2")], NetworkReachability.NotReachable },
        { "mobile modem", [Nic(NetworkInterfaceType.Wwanpp, OperationalStatus.Up, "10.64.1.2")], NetworkReachability.ReachableViaCarrierDataNetwork },
        { "ppp dial-up of unknown state", [Nic(NetworkInterfaceType.Ppp, OperationalStatus.Unknown, "10.64.1.2")], NetworkReachability.ReachableViaCarrierDataNetwork },
        {
            "modem and wifi: the local network wins",
            [Nic(NetworkInterfaceType.Wwanpp2, OperationalStatus.Up, "10.64.1.2"), Nic(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, "192.168.0.7")],
            NetworkReachability.ReachableViaLocalAreaNetwork
        },
        {
            "wifi down beside a loopback",
            [Nic(NetworkInterfaceType.Loopback, OperationalStatus.Up, "127.0.0.1"), Nic(NetworkInterfaceType.Wireless80211, OperationalStatus.Dormant, "192.168.0.7")],
            NetworkReachability.NotReachable
        },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Reachability_is_judged_from_the_interfaces(string machine, NetworkInterfaceInfo[] interfaces, NetworkReachability expected)
    {
        // Compared inside Assert.True so that a failure prints the machine's description.
        Assert.True(expected == ApplicationServices.ClassifyReachability(interfaces), machine);
    }
}
