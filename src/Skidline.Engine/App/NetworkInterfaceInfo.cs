using System.Net;
using System.Net.NetworkInformation;

namespace Skidline.Engine.App;

/// <summary>The facts about one network interface that reachability is judged on.</summary>
public readonly record struct NetworkInterfaceInfo(NetworkInterfaceType Type, OperationalStatus Status, IReadOnlyList<IPAddress> Addresses);
