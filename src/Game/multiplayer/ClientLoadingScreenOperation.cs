/*
 * Turns client status changes into paired create and complete calls on the loading screen, with
 * isLoading remembering whether an operation is open.
 */
using Engine.Objects;
using Game.Core;

namespace Game.Multiplayer;

/// <summary>Keeps the loading screen up while this client connects: "networkScene" is open exactly while the status is Connecting.</summary>
public sealed class ClientLoadingScreenOperation : Component
{
    public const string OperationId = "networkScene";

    public bool isLoading { get; private set; }

    protected override void OnEnable() => ClientConnectionManager.OnClientStatusChanged += OnClientStatusChanged;

    protected override void OnDisable() => ClientConnectionManager.OnClientStatusChanged -= OnClientStatusChanged;

    private void OnClientStatusChanged(ClientStatus status)
    {
        if (status == ClientStatus.Connecting)
        {
            if (isLoading) return;
            isLoading = true;
            LoadingSceneHelper.CreateThirdPartyOperation(OperationId);
        }
        else if (isLoading)
        {
            // Any status other than Connecting ends the operation, so admission, refusal and going
            // idle all close it. Idle to AuthenticationFailed with nothing open completes nothing.
            isLoading = false;
            LoadingSceneHelper.CompleteOperation(OperationId);
        }
    }
}
