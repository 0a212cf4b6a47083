using System.Collections;
using Engine.Logging;
using Engine.Objects;
using Engine.Web;

namespace Game.Hosting.Backend;

/// <summary>
/// The deployment's own end: bound to the game server's no-players event, it deletes the deployment at the
/// address the backend gave ("ARBITRIUM_DELETE_URL", authorised by "ARBITRIUM_DELETE_TOKEN") and then quits the
/// process, so an empty room frees its port and its place under the cap.
/// </summary>
public sealed class EdgegapServer : Component
{
    /// <summary>Deletes the deployment, then quits the process whatever the answer.</summary>
    public void DeleteDeploymentAndQuit() => StartRoutine(DeleteThenQuit());

    private IEnumerator DeleteThenQuit()
    {
        yield return DeleteDeployment();
        Debug.Log("[Game Server] Quitting: the room is empty and its deployment was let go");
        Engine.App.Application.Quit(0);
    }

    private static IEnumerator DeleteDeployment()
    {
        string url = HostBackendGameServer.Environment("ARBITRIUM_DELETE_URL") ?? "";
        if (url.Length == 0)
        {
            Debug.LogWarning("Edgegap DeleteDeployment skipped: ARBITRIUM_DELETE_URL is not set");
            yield break;
        }
        using var request = WebRequest.Delete(url);
        request.SetRequestHeader("authorization", HostBackendGameServer.Environment("ARBITRIUM_DELETE_TOKEN") ?? "");
        request.SetRequestHeader("Accept", "*/*");
        yield return request.Send();
        if (request.Result == WebRequestResult.Success) Debug.Log("Edgegap deployment deleted successfully.");
        else Debug.LogError("Edgegap DeleteDeployment failed: " + request.Error);
    }
}
