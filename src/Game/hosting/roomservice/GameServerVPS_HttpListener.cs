using System.Globalization;
using System.Net;
using Engine.Logging;
using Engine.Objects;
using Game.Multiplayer;

namespace MultiplayerVPS;

/// <summary>
/// The room server's maintenance listener: opened when the room-service server starts (<see cref="GameServerVPS.OnStartVPS"/>),
/// on <see cref="bindHost"/> (this machine only by default) at <see cref="port"/>, with the key <see cref="secretUid"/>
/// (all three from the room service's variables). Its worker thread hands notices over; this component takes them
/// once per frame, in arrival order, and passes each to <see cref="GameServerVPS.ReceiveMaintenceRequest"/>.
/// </summary>
public sealed class GameServerVPS_HttpListener : Component
{
    public const int DefaultPort = 5050;
    public const string DefaultBindHost = "127.0.0.1";

    public int port = DefaultPort;
    public string? secretUid;
    public string bindHost = DefaultBindHost;

    private readonly MaintenanceHandOff handOff = new();
    private MaintenanceListener? listener;

    public bool IsListening => listener?.IsListening == true;

    protected override void Awake()
    {
        var read = RoomServerEnvironment.Read;
        if (int.TryParse(read(RoomServerEnvironment.ListenerPort), NumberStyles.None, CultureInfo.InvariantCulture, out int configured) && configured is > 0 and <= 65535)
            port = configured;
        if (read(RoomServerEnvironment.ListenerHost) is { Length: > 0 } host) bindHost = host;
        if (read(RoomServerEnvironment.ListenerKey) is { Length: > 0 } key) secretUid = key;
        GameServerVPS.OnStartVPS += OnStartVPS;
    }

    protected override void Update()
    {
        while (handOff.TryTake(out var notice, out var line))
        {
            if (line is not null) Debug.Log(LogText.Escape(line));
            if (notice is not null) GameServerVPS.Instance?.ReceiveMaintenceRequest(notice);
        }
    }

    protected override void OnDestroy()
    {
        GameServerVPS.OnStartVPS -= OnStartVPS;
        listener?.Dispose();
        listener = null;
    }

    private void OnStartVPS(object? sender, EventArgs e)
    {
        if (listener is not null) return;
        var opened = new MaintenanceListener(bindHost, port, secretUid, handOff);
        try
        {
            opened.Start();
        }
        catch (HttpListenerException failure)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameServerVPS_HttpListener] The listener could not open {0}:{1}: {2}", bindHost, port, failure.Message));
            opened.Dispose();
            return;
        }
        listener = opened;
        if (string.IsNullOrEmpty(secretUid)) Debug.LogWarning("[GameServerVPS_HttpListener] No maintenance key is set: every notice is refused");
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "HTTP Listener started on port {0}", port));
    }
}
