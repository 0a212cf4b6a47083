using Engine.Input;
using Engine.Objects;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using Game.Core;
using Game.Vehicles;

namespace Game.Freight.Gps;

/// <summary>
/// The world map as a full panel over play, opened and closed with <see cref="KeyboardSceneInputProvider.WorldMapKey"/>
/// (Escape closes it too, and then does not also pause: a registry service, so the pause key can ask). The map camera only draws while the panel is open, and a drag pans the map by the
/// metres one screen pixel of the panel covers, so the map stays under the pointer.
/// </summary>
public sealed class WorldMapScreen : Component
{
    public GameObject? panel;
    public RectTransform? mapArea;
    public WorldMapVisualizer? visualizer;
    public Camera? mapCamera;

    private int escapeFrame = -1;

    public bool IsOpen => panel is not null && panel.ActiveSelf;

    /// <summary>Whether the map was open when Escape went down this frame, so the Escape was its own.</summary>
    public bool TookEscape => IsOpen && Input.GetKeyDown(KeyCode.Escape) || escapeFrame == Time.FrameCount;

    protected override void Awake() => ServiceLocator.RegisterOrReplace(this);

    protected override void Start() => SetOpen(false);

    protected override void OnDestroy()
    {
        if (ServiceLocator.TryGet(out WorldMapScreen current) && ReferenceEquals(current, this)) ServiceLocator.Unregister<WorldMapScreen>();
    }

    protected override void Update()
    {
        if (KeyboardMap.Down(KeyAction.WorldMap)) SetOpen(!IsOpen);
        else if (IsOpen && Input.GetKeyDown(KeyCode.Escape))
        {
            escapeFrame = Time.FrameCount;
            SetOpen(false);
        }
        if (IsOpen && visualizer is not null && mapCamera is not null && mapArea is not null && mapArea.ScreenRect.Height > 0f)
            visualizer.sensivity = mapCamera.OrthographicSize * 2f / mapArea.ScreenRect.Height;
    }

    public void SetOpen(bool open)
    {
        panel?.SetActive(open);
        if (mapCamera is not null) mapCamera.Enabled = open;
        if (visualizer is null) return;
        if (open)
        {
            WorldMapPlayer.RecaulatePlayerRoute();
            visualizer.Show();
        }
        else visualizer.Hide();
    }
}
