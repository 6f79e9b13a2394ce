using Skidline.Engine.App;
using Skidline.Engine.Objects;

namespace Skidline.Menus;

/// <summary>
/// Watches network reachability every frame while on: going offline puts up one copy of the no-connection
/// notice, and the first frame with a carrier or local-network connection takes it down.
/// </summary>
public class InternetCheck : Behaviour
{
    public bool isToCheckInternetConnection;
    /// <summary>The notice to put up (a template).</summary>
    public GameObject? noInternetDialog;
    /// <summary>The copy shown now.</summary>
    public GameObject? netCheckDialog;
    public bool isDialogShown;

    /// <summary>The last connection watcher created.</summary>
    public static InternetCheck? Instance;

    public override void Awake() => Instance = this;

    public override void Update()
    {
        if (!isToCheckInternetConnection) return;
        if (Application.internetReachability == NetworkReachability.NotReachable && !isDialogShown)
        {
            if (noInternetDialog == null) return;
            netCheckDialog = Instantiate(noInternetDialog);
            isDialogShown = true;
        }
        else if ((Application.internetReachability == NetworkReachability.ReachableViaCarrierDataNetwork
                  || Application.internetReachability == NetworkReachability.ReachableViaLocalAreaNetwork) && isDialogShown)
        {
            Destroy(netCheckDialog);
            isDialogShown = false;
        }
    }
}
