using System.Collections;
using System.Globalization;
using Engine.Logging;
using Engine.Objects;
using Net.Objects;

namespace Game.Multiplayer;

/// <summary>
/// Lets client code wait for a networked object that this client has not spawned yet: the callbacks of an id run
/// on the first frame the object is there (at once when it already is), until <see cref="CancelWait"/>. The one
/// instance is made on first use as a surviving scene object; a second copy removes itself, and destroying the
/// instance drops every waiting callback.
/// </summary>
public sealed class NetworkObjectFinder : Component
{
    public const string ObjectName = "NetworkObjectFinder";

    private readonly Dictionary<int, List<Action<NetworkObject>?>> _callbacks = new();

    private static NetworkObjectFinder? instance;

    private static NetworkObjectFinder Instance
    {
        get
        {
            if (instance.IsAlive()) return instance!;
            var go = new GameObject(ObjectName);
            DontDestroyOnLoad(go);
            return instance = go.AddComponent<NetworkObjectFinder>();
        }
    }

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        _callbacks.Clear();
        instance = null;
    }

    public static void WaitFor(int objectId, Action<NetworkObject> callback)
    {
        if (TryGetNetworkObject(objectId, out var found))
        {
            callback(found);
            return;
        }
        var finder = Instance;
        if (!finder._callbacks.TryGetValue(objectId, out var list))
        {
            list = new List<Action<NetworkObject>?>();
            finder._callbacks[objectId] = list;
            list.Add(callback);
            finder.StartRoutine(finder.Watch(objectId));
            return;
        }
        list.Add(callback);
    }

    /// <summary>The object of that id among this client's spawned objects.</summary>
    public static bool TryGetNetworkObject(int objectId, out NetworkObject networkObject)
    {
        networkObject = null!;
        if (GameNetwork.Manager?.ClientManager.Objects.TryGetValue(objectId, out var found) != true || found is null) return false;
        networkObject = found;
        return true;
    }

    public static bool Exists(int objectId) => TryGetNetworkObject(objectId, out _);

    /// <summary>Forgets every callback waiting for <paramref name="objectId"/>; none of them runs.</summary>
    public static void CancelWait(int objectId)
    {
        if (instance.IsAlive()) instance!._callbacks.Remove(objectId);
    }

    public static int GetWaitingCount(int objectId) =>
        instance.IsAlive() && instance!._callbacks.TryGetValue(objectId, out var list) ? list.Count : 0;

    private IEnumerator Watch(int objectId)
    {
        while (true)
        {
            if (!_callbacks.TryGetValue(objectId, out var list)) yield break;
            if (!TryGetNetworkObject(objectId, out var found))
            {
                yield return null;
                continue;
            }
            var waiting = list.ToArray();
            _callbacks.Remove(objectId);
            foreach (var callback in waiting)
            {
                if (callback is null) continue;
                try
                {
                    callback(found);
                }
                catch (Exception e)
                {
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture, "NetworkObjectWaiter: Erro no callback para ObjectId {0}: {1}", objectId, e.Message));
                }
            }
            yield break;
        }
    }
}
