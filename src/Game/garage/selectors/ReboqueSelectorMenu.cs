using Game.Core;

namespace Game.Garage;

/// <summary>The trailer selector of the menu scene; its workshop button hands the preview to the legacy workshop.</summary>
public sealed class ReboqueSelectorMenu : ReboqueSelector
{
    protected override void Awake() => ServiceLocator.Register(this);

    protected override void StartCustomization()
    {
        base.StartCustomization();
        workshop.Start(currentReboque, StartSelector);
    }

    public override void Exit()
    {
        base.Exit();
        DestroyReboque();
    }
}
