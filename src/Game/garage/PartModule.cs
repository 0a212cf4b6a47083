namespace Game.Garage;

/// <summary>An optional part with several options on the vehicle, of which the current one alone is shown.</summary>
public sealed class PartModule : ModuleBase
{
    public PartItem[] availableParts = [];
    public int currentPart;

    public override void Init(CustomizationController controller) => UpdateVisual();

    /// <summary>Shows only the option at <see cref="currentPart"/>; an index outside the options hides them all.</summary>
    public override void UpdateVisual()
    {
        for (int i = 0; i < availableParts.Length; i++)
            availableParts[i].partPrefab?.SetActive(i == currentPart);
    }
}
