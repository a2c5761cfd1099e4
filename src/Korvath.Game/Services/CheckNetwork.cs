using Korvath.Engine.Core;
using Korvath.Platform;
using Korvath.Platform.Web;

namespace Korvath.Game.Services;

/// <summary>
/// Tells the buttons that need the network whether any is reachable and shows the no-internet
/// panel. Only reachability is tested (a captive network counts as connected). Survives scene
/// loads; a later copy removes itself. On pause and resume the panel follows the answer.
/// </summary>
public sealed class CheckNetwork : Component
{
    public static CheckNetwork? instance;

    /// <summary>The no-internet panel set by the scene; without one the overlays' panel is used.</summary>
    public GameObject? internetPanel;
    public bool isConnected;

    protected override void Awake() => ClaimInstance(ref instance, this, surviveSceneLoads: true);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public bool IsConnected()
    {
        if (PlatformServices.Current.Reachability.Current != NetworkReachability.NotReachable)
        {
            Log.Info("connected!!");
            isConnected = true;
            return true;
        }
        Log.Info("Error connection!");
        isConnected = false;
        return false;
    }

    public void InternetCheck() => IsConnected();

    public void ActiveInternet(bool active)
    {
        if (internetPanel != null) internetPanel.SetActive(active);
        else Overlays.PlatformOverlays.Current?.ShowNoInternet(active);
    }

    public void HiddenInternetCheckPanel() => ActiveInternet(false);

    protected override void OnApplicationPause(bool paused) => ActiveInternet(!IsConnected());
}
