using Engine.App;
using Engine.Input;
using Engine.Objects;
using Engine.Timing;
using Game.Core;
using Game.Vehicles;

namespace Game.Menus;

/// <summary>
/// The key help over a drive on the desktop: the key of <see cref="KeyAction.KeyHelp"/> shows the keyboard map
/// and hides it again; Escape hides it too (and then does not also pause). It only opens in the Gameplay state and
/// hides when play leaves that state. A registry service, so the pause key can ask whether it took the Escape.
/// </summary>
public sealed class KeyHelpOverlay : Component
{
    public GameObject? panel;
    public KeyMapList? keyMap;

    private int escapeFrame = -1;

    public bool IsOpen => panel is not null && panel.ActiveSelf;

    /// <summary>Whether the help was open when Escape went down this frame, so the Escape was its own.</summary>
    public bool TookEscape => IsOpen && Input.GetKeyDown(KeyCode.Escape) || escapeFrame == Time.FrameCount;

    /// <summary>A second help while one lives does not take up the role: F1 would toggle both.</summary>
    protected override void Awake() => Enabled = ServiceLocator.Register(this);

    protected override void Start() => SetOpen(false);

    protected override void Update()
    {
        bool playing = !Application.IsMobilePlatform && GameplayManager.IsStartedGameplay
            && GameStateManager.Instance.CurrentState == GameState.Gameplay;
        if (!playing)
        {
            if (IsOpen) SetOpen(false);
            return;
        }
        if (KeyboardMap.Down(KeyAction.KeyHelp)) SetOpen(!IsOpen);
        else if (IsOpen && Input.GetKeyDown(KeyCode.Escape))
        {
            escapeFrame = Time.FrameCount;
            SetOpen(false);
        }
    }

    public void SetOpen(bool open) => panel?.SetActive(open);
}
