using System.Numerics;
using Engine.Maths;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Kits.Gestures;

namespace Game.Freight.Gps;

/// <summary>
/// Pans the world map while it is shown: a drag moves the view the other way, so the map follows the finger (the
/// screen's y grows downwards, so a drag down moves the view north). Opens centred on the player.
/// </summary>
public sealed class WorldMapVisualizer : Component
{
    public RenderWorldMap? renderWorldMap;
    public bool isVisible;
    public FingerFilter CameraTouchFilter = new();

    /// <summary>The map panel: when set, only a drag begun on it pans.</summary>
    public TouchElementUI? touchElementUI;

    public float smoothDampSpeed = 10f;
    public float sensivity = 1f;
    public bool useWorldBounds = true;
    public Vector3 viewPosition;
    public Vector2 moveInputValue;
    public Vector3 velocityMove;

    protected override void Start()
    {
        if (ServiceLocator.TryGet<RenderWorldMap>(out var rig)) renderWorldMap = rig;
    }

    public void Show()
    {
        isVisible = true;
        if (useWorldBounds && ServiceLocator.TryGet<WorldMap>(out var map) && map.IsAlive())
            viewPosition = map.GetWorldMapPosition(WorldMapPlayer.GetLastPlayerPosition());
        if (renderWorldMap.IsAlive()) renderWorldMap.Transform.Position = viewPosition;
    }

    public void Hide() => isVisible = false;

    protected override void Update()
    {
        if (!isVisible) return;
        var fingers = CameraTouchFilter.UpdateAndGetFingers();
        moveInputValue = IsTouching(fingers) ? Gestures.GetScreenDelta(fingers) : Vector2.Zero;
        var target = new Vector3(viewPosition.X - moveInputValue.X * sensivity, viewPosition.Y, viewPosition.Z + moveInputValue.Y * sensivity);
        float dt = Engine.Timing.Time.DeltaTime;
        viewPosition = Mathf.SmoothDamp(viewPosition, target, ref velocityMove, dt * smoothDampSpeed, dt);
        if (renderWorldMap.IsAlive()) renderWorldMap.Transform.Position = viewPosition;
    }

    private bool IsTouching(IReadOnlyList<Finger> fingers) =>
        fingers.Count > 0 && (touchElementUI is null || touchElementUI.IsTouching);
}
