using Engine.Logging;
using Game.Core;
using Game.Multiplayer;

namespace Game.Freight;

/// <summary>
/// Start-up hook of the driving controller: it follows the start and stop of the local player's gameplay object
/// and, when that object starts, has the gameplay scene "map" loaded for this client alone.
/// </summary>
public sealed class GameplayTruckSimulator : GameInitialize
{
    public const string GameplaySceneName = "map";

    private bool subscribed;

    public static GameplayTruckSimulator? local { get; private set; }

    public bool isClientInitialized { get; private set; }

    public override void OnInitGame()
    {
        local = this;
        PlayerClientGameplay.OnStartLocalClient += OnStartLocalClient;
        PlayerClientGameplay.OnStopLocalClient += OnStopLocalClient;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        subscribed = false;
        PlayerClientGameplay.OnStartLocalClient -= OnStartLocalClient;
        PlayerClientGameplay.OnStopLocalClient -= OnStopLocalClient;
    }

    private void OnStartLocalClient()
    {
        isClientInitialized = true;
        Debug.Log("[Gameplay Truck Simulator] On Start Local Client");
        PlayerClientGameplay.local?.LoadGameplayScene(GameplaySceneName);
    }

    private void OnStopLocalClient() => isClientInitialized = false;
}
