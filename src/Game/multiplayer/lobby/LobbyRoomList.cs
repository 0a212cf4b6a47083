using System.Collections;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Kits.CloudServices;

namespace Game.Multiplayer;

/// <summary>
/// The open lobbies of the room list: a query (at most <see cref="QueryCount"/>, newest first, optionally by a
/// name part) replaces the cache, then a slow detail refresh fetches one cached lobby every
/// <see cref="FetchInterval"/> s in turn, with a <see cref="PassPause"/> s pause after each pass, dropping the
/// lobbies that are gone and passing on the fresh records.
/// </summary>
public sealed class LobbyRoomList : Component
{
    public const int QueryCount = 60;
    public const float PassPause = 3f;
    public const float FetchInterval = 2.5f;

    /// <summary>The lobbies of the last query, kept fresh by the detail refresh.</summary>
    public List<Lobby> cachedLobbies = new();

    /// <summary>Raised whenever the cache was replaced or shortened.</summary>
    public event Action? onCacheLobbyUpdated;

    /// <summary>Raised with each cached lobby the detail refresh fetched again.</summary>
    public static event Action<Lobby>? onUpdateLobby;

    /// <summary>Raised when a query failed (the cache is kept), so the list can tell the player why it is empty.</summary>
    public event Action? onQueryFailed;

    private Routine? detailRefresh;

    /// <summary>Queries the open lobbies and restarts the detail refresh.</summary>
    public async void RefreshLobbies(string? searchFilterName)
    {
        try
        {
            await GameAuthManager.CheckAndLoginAsync();
            var results = await CloudServices.Initialize().QueryLobbiesAsync(QueryFor(searchFilterName));
            if (!this.IsAlive()) return;
            StopAutoRefresh();
            cachedLobbies = results.ToList();
            SafeRaise.Raise(onCacheLobbyUpdated, "[LobbyRoomList] list handler");
            detailRefresh = StartRoutine(UpdateLobbyInfos());
        }
        catch (CloudServiceException e)
        {
            Debug.Log(e.Message);
            if (this.IsAlive()) SafeRaise.Raise(onQueryFailed, "[LobbyRoomList] failure handler");
        }
    }

    /// <summary>The query options: an empty search text filters nothing.</summary>
    public static QueryLobbiesOptions QueryFor(string? searchFilterName) =>
        new(QueryCount,
            string.IsNullOrEmpty(searchFilterName) ? [] : [QueryFilter.NameContains(searchFilterName)],
            [QueryOrder.NewestFirst]);

    /// <summary>Empties the cache (no event) and stops the detail refresh.</summary>
    public void ClearLobbies()
    {
        cachedLobbies.Clear();
        StopAutoRefresh();
    }

    public void StopAutoRefresh()
    {
        if (detailRefresh is not null) StopRoutine(detailRefresh);
        detailRefresh = null;
    }

    protected override void OnDisable() => StopAutoRefresh();

    private IEnumerator UpdateLobbyInfos()
    {
        Debug.Log("[LobbyRoomList] Iniciando a atualização dos lobbies.");
        yield return new WaitForSeconds(PassPause);
        while (true)
        {
            int index = 0;
            while (index < cachedLobbies.Count)
            {
                yield return new WaitForSeconds(FetchInterval);
                if (index >= cachedLobbies.Count) break;
                var fetch = Fetch(cachedLobbies[index].Id);
                yield return new WaitUntil(() => fetch.IsCompleted);
                if (index >= cachedLobbies.Count) break;
                if (fetch.Result is { } fresh)
                {
                    cachedLobbies[index] = fresh;
                    SafeRaise.Raise(onUpdateLobby, fresh, "[LobbyRoomList] lobby handler");
                    index++;
                }
                else
                {
                    cachedLobbies.RemoveAt(index);
                    SafeRaise.Raise(onCacheLobbyUpdated, "[LobbyRoomList] list handler");
                }
            }
            yield return new WaitForSeconds(PassPause);
        }
    }

    private static async Task<Lobby?> Fetch(string lobbyId)
    {
        try
        {
            return await CloudServices.Initialize().GetLobbyAsync(lobbyId);
        }
        catch (CloudServiceException e)
        {
            Debug.Log(e.Message);
            return null;
        }
    }

    internal static void ResetForTests() => onUpdateLobby = null;
}
