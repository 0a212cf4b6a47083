/*
 * Gives tests one object carrying synchronized values and remote calls with varied options, and
 * logs what happens to it. The constructor creates each value and call with this behaviour as its
 * owner, and hooks handlers that append to the public lists. Every instance, on server or client,
 * has its own lists, so a test can compare what each peer saw.
 */
using Net.Connections;
using Net.Objects;
using Net.Rpcs;
using Net.Sync;
using Net.Transporting;

namespace Net.Tests.Support;

/// <summary>A networked behaviour that records what reaches it, on whichever peer it lives.</summary>
internal sealed class Probe : NetworkBehaviour
{
    public Probe()
    {
        Score = new SyncVar<int>(this);
        Secret = new SyncVar<string?>(this, null, ReadPermission.OwnerOnly);
        Items = new SyncDictionary<int, string>(this);
        // Score logs both sides with the asServer flag, while Secret and Items log only
        // client-side changes.
        Score.OnChange += (prev, next, asServer) => ScoreChanges.Add((prev, next, asServer));
        Secret.OnChange += (_, next, asServer) => { if (!asServer) SecretsSeen.Add(next); };
        Items.OnChange += (op, key, value, asServer) => { if (!asServer) ItemChanges.Add((op, key, value)); };
        // The calls are numbered 0 to 7, each number used once. SetScore writes Score, so a
        // successful call also shows up in ScoreChanges.
        SetScore = new ServerRpc<int>(this, 0, (value, _) => Score.Value = value);
        // Ownership is not required, so the sender's id is logged to tell callers apart.
        Shout = new ServerRpc<string>(this, 1, (text, sender) => Shouts.Add((text, sender.ClientId)), requireOwnership: false);
        Announce = new ObserversRpc<string>(this, 2, text => Heard.Add(text));
        // The prefix sets this call's entries apart from others in Heard: 5 is logged as "buffered
        // 5".
        AnnounceLast = new ObserversRpc<int>(this, 3, value => Heard.Add($"buffered {value}"), bufferLast: true);
        AnnounceNotToOwner = new ObserversRpc(this, 4, () => Heard.Add("not to owner"), excludeOwner: true);
        AnnounceNotToServer = new ObserversRpc(this, 5, () => Heard.Add("not to server"), excludeServer: true);
        Whisper = new TargetRpc<(string, int)>(this, 6, args => Heard.Add($"whisper {args.Item1} {args.Item2}"));
        Move = new ServerRpc<(System.Numerics.Vector3, System.Numerics.Quaternion)>(this, 7,
            (pose, _) => Moves.Add(pose), Channel.Unreliable);
    }

    public SyncVar<int> Score { get; }
    public SyncVar<string?> Secret { get; }
    public SyncDictionary<int, string> Items { get; }
    public ServerRpc<int> SetScore { get; }
    public ServerRpc<string> Shout { get; }
    public ObserversRpc<string> Announce { get; }
    public ObserversRpc<int> AnnounceLast { get; }
    public ObserversRpc AnnounceNotToOwner { get; }
    public ObserversRpc AnnounceNotToServer { get; }
    public TargetRpc<(string, int)> Whisper { get; }
    public ServerRpc<(System.Numerics.Vector3, System.Numerics.Quaternion)> Move { get; }

    /// <summary>
    /// Names are appended in call order, so tests can check the sequence as well as the presence of
    /// callbacks.
    /// </summary>
    public List<string> Callbacks { get; } = new();
    public List<(int Previous, int Next, bool AsServer)> ScoreChanges { get; } = new();
    public List<string?> SecretsSeen { get; } = new();
    public List<(SyncDictionaryOperation Op, int Key, string Value)> ItemChanges { get; } = new();
    public List<(string Text, int Sender)> Shouts { get; } = new();
    public List<string> Heard { get; } = new();
    public List<(System.Numerics.Vector3, System.Numerics.Quaternion)> Moves { get; } = new();

    /// <summary>Score as it was when the client side started, to check that initial values come first.</summary>
    public int ScoreAtClientStart { get; private set; } = -1;

    public override void OnStartNetwork() => Callbacks.Add("StartNetwork");
    public override void OnStartServer() => Callbacks.Add("StartServer");

    public override void OnStartClient()
    {
        // Read inside the callback, since Score may change later. The initial -1 differs from
        // Score's default of 0, so a callback that never ran can be told apart.
        ScoreAtClientStart = Score.Value;
        Callbacks.Add("StartClient");
    }

    public override void OnOwnershipServer(NetworkConnection? previousOwner) => Callbacks.Add("OwnershipServer");
    public override void OnOwnershipClient(NetworkConnection? previousOwner) => Callbacks.Add("OwnershipClient");
    public override void OnStopClient() => Callbacks.Add("StopClient");
    public override void OnStopServer() => Callbacks.Add("StopServer");
    public override void OnStopNetwork() => Callbacks.Add("StopNetwork");
}
