using BallotRoad.Platform;

namespace BallotRoad.Store;

/// <summary>The character store and the meta progression around it: home panel, store pages, fill-up meter, prize pop-up.</summary>
public sealed class MetaControllerScript : Behaviour
{
    public delegate int CurrentCoins();

    public static MetaControllerScript? Instance;
    /// <summary>The coin-balance source; the election controller subscribes its getter.</summary>
    public static event CurrentCoins? FetchCurrentCoins;

    public SceneObject? homePanel;
    public SceneObject? storePanel;

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public int GetCurrentCoins() => FetchCurrentCoins?.Invoke() ?? 0;
    public void ShowHomePanel() => homePanel?.SetActive(true);
    public void HideHomePanel() { if (homePanel is { ActiveSelf: true }) homePanel.SetActive(false); }
    public bool isStoreOpen() => storePanel is { ActiveSelf: true };
    public void ShowFillUp() { }
}
