using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.Timing;
using Game.Core;
using Game.Menus;

namespace Game.Devtools;

/// <summary>
/// Developer option <c>--open pause|store</c>: a few seconds into the drive it opens the pause menu, or the pause
/// menu and the soft-currency store from its stores sub-menu, to look at them or take screenshots.
/// </summary>
public sealed class ScreenDevOption : Component
{
    public const string Option = "--open";
    public const float DelaySeconds = 3f;

    private float drivingFor;
    private bool done;

    protected override void Update()
    {
        if (done || GameStateManager.Instance.CurrentState != GameState.Gameplay) return;
        drivingFor += Time.UnscaledDeltaTime;
        if (drivingFor < DelaySeconds) return;
        done = true;
        string what = Application.Options.ValueOf(Option) ?? "";
        var pause = UIManager.GetScreen<PauseMenuPanel>();
        if (pause is null) return;
        switch (what.ToLowerInvariant())
        {
            case "pause":
                pause.Show();
                break;
            case "store":
                pause.Show();
                (pause.StoreSubMenu as StoreOptionsPauseMenu)?.OnMarvaxsStoreButtonClicked();
                break;
            default:
                Debug.LogWarning($"[Devtools] {Option} needs pause or store, got '{what}'");
                break;
        }
    }
}
