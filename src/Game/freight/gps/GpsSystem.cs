using System.Numerics;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Game.Core;
using Game.Multiplayer;

namespace Game.Freight.Gps;

/// <summary>
/// The GPS of a gameplay scene, on the scene road graph's root: snaps the player and the destination to the
/// nearest road nodes, searches the route and has the line drawn on the GPS overlay, once per request or every
/// <see cref="frameSkip"/> seconds while <see cref="GpsState.calculating"/>. A route that cannot be found leaves
/// the shown one as it was.
/// </summary>
public sealed class GpsSystem : Component, IOriginShift
{
    public enum GpsState
    {
        none = 0,
        idle = 1,
        calculating = 2,
    }

    public static GpsSystem? Instance { get; private set; }

    /// <summary>Height of the GPS overlay above the world.</summary>
    public static float height = 1000f;

    public float m_height = 1000f;
    public GpsState state;
    public Node[] currentPath = [];
    public Dictionary<string, NodeCheckpoint> checkpoints = new(StringComparer.Ordinal);
    public Transform? player;
    public Vector3 destination;
    public GpsPlayer? gpsPlayer;
    public GpsLineRenderer? gpsLineRenderer;
    public AStarManager? aStarManager;
    public WorldMap? worldMap;
    public float frameTimer;
    public float frameSkip = 0.2f;

    /// <summary>
    /// The way from the road graph's end to a destination off the roads (a bay in a company's yard), drawn on after
    /// the road route; none for a destination on the roads.
    /// </summary>
    public YardWayIn? wayIn;

    /// <summary>The world points of the line last drawn: the player, the road route, the way in.</summary>
    public IReadOnlyList<Vector3> CurrentLine => line;

    private readonly List<Vector3> line = new();
    private readonly List<Vector3> wayPoints = new();

    protected override void Awake()
    {
        height = m_height;
        Instance = this;
    }

    protected override void Start()
    {
        if (Application.IsDedicatedServer)
        {
            GameObject.SetActive(false);
            return;
        }
        aStarManager = GetComponent<AStarManager>();
        gpsLineRenderer = GetComponent<GpsLineRenderer>();
        OriginShiftManager.Instance?.Register(this);
        BuildCheckpoints();
        if (ServiceLocator.TryGet<WorldMap>(out var map) && map.IsAlive())
        {
            worldMap = map;
            map.InitializeSceneMap();
        }
        if (gpsLineRenderer is not null) gpsLineRenderer.height = height;
    }

    protected override void Update()
    {
        frameTimer += Engine.Timing.Time.DeltaTime;
        if (frameTimer >= frameSkip && state == GpsState.calculating)
        {
            CalculateGpsPath();
            frameTimer = 0f;
        }
    }

    /// <summary>The destination and the drawn line's points are local positions: they move with the map.</summary>
    public void ApplyOriginShift(Vector3 delta)
    {
        destination -= delta;
        for (int k = 0; k < line.Count; k++) line[k] -= delta;
    }

    protected override void OnDestroy()
    {
        OriginShiftManager.Instance?.Unregister(this);
        if (Instance == this) Instance = null;
    }

    public void CalculePath(Transform target, Vector3 destination_pos, bool automaticUpdate)
    {
        state = automaticUpdate ? GpsState.calculating : GpsState.idle;
        player = target;
        destination = destination_pos;
        CalculateGpsPath();
        frameTimer = 0f;
    }

    /// <summary>A destination on the roads: the route ends at the road node nearest to it.</summary>
    public void UpdateDestination(Vector3 destination_pos) => UpdateDestination(destination_pos, null);

    /// <summary>A destination reached by <paramref name="way"/> from its gate node, or on the roads when none is given.</summary>
    public void UpdateDestination(Vector3 destination_pos, YardWayIn? way)
    {
        destination = destination_pos;
        wayIn = way;
        CalculateGpsPath();
        frameTimer = 0f;
    }

    public void UpdatePlayer(Transform? target)
    {
        player = target;
        gpsPlayer?.SetPlayer(target);
        GpsCamera.Instance?.SetPlayer(target);
        if (state == GpsState.none) return;
        CalculateGpsPath();
        frameTimer = 0f;
    }

    public void UpdateState(GpsState newState) => state = newState;

    public void ErasePath() => UpdatePath([]);

    public void CalculateGpsPath()
    {
        if (!player.IsAlive() || aStarManager is null)
        {
            UpdatePath([]);
            return;
        }
        var from = aStarManager.FindNearestNode(player.Position);
        var to = aStarManager.FindNearestNode(wayIn?.Entry ?? destination);
        if (from is null || to is null) return;
        var route = aStarManager.GeneratePath(from, to);
        if (route.Count > 0) UpdatePath(route.ToArray());
    }

    public void UpdatePath(Node[] path)
    {
        bool hasPlayer = player.IsAlive();
        line.Clear();
        if (path.Length > 0 && hasPlayer) BuildLine(player!.Position, path);
        if (gpsLineRenderer is not null)
        {
            if (line.Count > 0) gpsLineRenderer.Render(line);
            else gpsLineRenderer.Erase();
        }
        currentPath = path.Length == 0 || !hasPlayer ? [] : path;
    }

    /// <summary>
    /// From the player along the road route (its first node replaced by the player), then the way in. A player already
    /// on the yard skips the roads and joins the way in at its stretch nearest to the truck.
    /// </summary>
    private void BuildLine(Vector3 start, Node[] path)
    {
        line.Add(start);
        if (wayIn is null)
        {
            for (int k = 1; k < path.Length; k++) line.Add(path[k].Transform.Position);
            return;
        }
        wayIn.Points(wayPoints);
        if (wayIn.Contains(start))
        {
            for (int k = NearestStretch(start) + 1; k < wayPoints.Count; k++) line.Add(wayPoints[k]);
            return;
        }
        for (int k = 1; k < path.Length; k++) line.Add(path[k].Transform.Position);
        for (int k = 1; k < wayPoints.Count; k++) line.Add(wayPoints[k]);
    }

    /// <summary>The index of the way's stretch nearest to <paramref name="p"/> on the ground; the later one on a tie.</summary>
    private int NearestStretch(Vector3 p)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        for (int k = 0; k + 1 < wayPoints.Count; k++)
        {
            var a = new Vector2(wayPoints[k].X, wayPoints[k].Z);
            var b = new Vector2(wayPoints[k + 1].X, wayPoints[k + 1].Z);
            var ab = b - a;
            float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            float d = Vector2.Distance(q, a + ab * t);
            if (d <= bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }
        return best;
    }

    /// <summary>A repeated id keeps its first node; the map's content check reports the repeat.</summary>
    private void BuildCheckpoints()
    {
        checkpoints.Clear();
        foreach (var checkpoint in GetComponentsInChildren<NodeCheckpoint>(includeInactive: true))
        {
            if (string.IsNullOrEmpty(checkpoint.checkpointId)) continue;
            if (!checkpoints.TryAdd(checkpoint.checkpointId, checkpoint))
                Debug.LogWarning($"[GPS] Checkpoint id '{checkpoint.checkpointId}' is used by '{checkpoints[checkpoint.checkpointId].Name}' and '{checkpoint.Name}'; the first one is kept");
        }
    }

    internal static void ResetForTests()
    {
        Instance = null;
        height = 1000f;
    }
}
