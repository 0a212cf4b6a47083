using Game.Core;

namespace Game.Garage;

/// <summary>The trailer selector of the menu scene.</summary>
public sealed class ReboqueSelectorMenu : ReboqueSelector
{
    protected override void Awake() => ServiceLocator.Register(this);

    public override void Exit()
    {
        base.Exit();
        DestroyReboque();
    }
}
