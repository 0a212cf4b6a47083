using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Multiplayer;

namespace Game.Freight.Gps;

/// <summary>
/// Closes the minimap in on the job's target while the truck is near it (its yard or the way to its gate), so the
/// last leg into the yard can be read, and opens it out again as the truck leaves. The view glides between the two
/// over <see cref="GpsZoomSettings.GlideSeconds"/> of real time; the route, the roads and the icons keep their size
/// on the screen throughout. It stays close while the truck is on any company's yard (the start's, after coupling
/// or loading, as much as the target's), where the way out through the gate is what the player looks for. Without a
/// target the minimap stays at its normal scale.
/// </summary>
public sealed class GpsMinimapZoom : Component
{
    public GpsZoomSettings settings = GpsZoomSettings.Default;
    public GpsCamera? gpsCamera;

    /// <summary>The route ribbon and its width at the normal scale, metres.</summary>
    public LineRenderer? route;
    public float routeWidth;

    /// <summary>The roads and their width at the normal scale, metres.</summary>
    public NodeLineDrawer? roads;
    public float roadWidth;

    /// <summary>Icons drawn at their own size at the normal scale and shrunk with the view.</summary>
    public List<Transform> icons = new();

    /// <summary>0 at the normal view, 1 at the close one; moves at a steady rate between them.</summary>
    public float Progress { get; private set; }

    /// <summary>Whether the truck is near enough to the target for the close view.</summary>
    public bool Near { get; private set; }

    /// <summary>Metres from the minimap's centre to its top edge now.</summary>
    public float HalfHeight => settings.NormalHalfHeight * Scale;

    /// <summary>The view's height over its normal height: what every width and icon is multiplied by.</summary>
    public float Scale => ScaleAt(Eased(Progress));

    protected override void Update()
    {
        Near = IsNear();
        float step = settings.GlideSeconds > 0f ? Engine.Timing.Time.UnscaledDeltaTime / settings.GlideSeconds : 1f;
        Progress = Math.Clamp(Progress + (Near ? step : -step), 0f, 1f);
        Apply();
    }

    /// <summary>Sets the camera, the widths and the icons to the current view.</summary>
    public void Apply()
    {
        float eased = Eased(Progress);
        float scale = ScaleAt(eased);
        if (gpsCamera is not null) gpsCamera.topViewOrthographicSize = settings.NormalHalfHeight * scale;
        if (route is not null) route.Width = routeWidth * scale;
        if (roads is not null)
        {
            int steps = Math.Max(1, settings.RoadWidthSteps);
            roads.SetLineWidth(roadWidth * ScaleAt(MathF.Round(eased * steps) / steps));
        }
        foreach (var icon in icons)
            if (icon.IsAlive()) icon.LocalScale = new Vector3(scale, 1f, scale);
    }

    /// <summary>
    /// Ground metres from the truck to where the target is reached: 0 on the target's yard, else to its gate;
    /// to the target itself when it has no yard. None without a truck or a target.
    /// </summary>
    public static float? DistanceToTarget(GpsSystem? gps)
    {
        if (!gps.IsAlive() || gps.state == GpsSystem.GpsState.none || !gps.player.IsAlive()) return null;
        var p = gps.player.Position;
        if (gps.wayIn is { } way && way.Contains(p)) return 0f;
        var to = gps.wayIn?.Entry ?? gps.destination;
        return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(to.X, to.Z));
    }

    private MapRoot? mapRoot;

    private bool IsNear()
    {
        var gps = GpsSystem.Instance;
        if (DistanceToTarget(gps) is not { } distance) return false;
        return distance <= (Near ? settings.LeaveDistance : settings.EnterDistance) || OnAnyYard(gps!.player!.Position);
    }

    private bool OnAnyYard(Vector3 p)
    {
        if (!mapRoot.IsAlive()) mapRoot = FindObjectOfType<MapRoot>();
        if (mapRoot?.map is not { } map) return false;
        var yards = map.Yards;
        // Yards are map data: absolute.
        var absolute = OriginShiftManager.AbsoluteOf(p);
        for (int i = 0; i < yards.Count; i++)
            if (yards[i].Contains(absolute.X, absolute.Z)) return true;
        return false;
    }

    /// <summary>In log scale, so every moment of the glide feels equally fast.</summary>
    private float ScaleAt(float eased) => MathF.Pow(settings.CloseHalfHeight / settings.NormalHalfHeight, eased);

    /// <summary>A glide that starts and lands softly.</summary>
    private static float Eased(float t) => t * t * (3f - 2f * t);
}
