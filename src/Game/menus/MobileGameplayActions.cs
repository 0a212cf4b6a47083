using Engine.Objects;
using Engine.UI;

namespace Game.Menus;

/// <summary>Holds the mobile pause button; the top bar's pause button is the one that pauses.</summary>
public sealed class MobileGameplayActions : Component
{
    public Button? pauseGame;

    protected override void Awake() => pauseGame?.OnClick.AddListener(OnClickPauseGame);

    public void OnClickPauseGame() { }
}
