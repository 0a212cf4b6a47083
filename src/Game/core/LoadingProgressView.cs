using System.Globalization;
using Engine.Objects;
using Engine.UI;

namespace Game.Core;

/// <summary>
/// Shows the loading operations on the loading screen: the bar fills with the progress of the work the screen
/// covers (operations that ended count as done), and the label shows the first description an active operation gives.
/// </summary>
public sealed class LoadingProgressView : Component
{
    public Image? progressBar;
    public Text? descriptionText;
    public Text? percentText;

    private float shownProgress = float.NaN;
    private string? shownPercent;

    protected override void Update()
    {
        if (!ServiceLocator.TryGet(out LoadingSceneManager manager) || !manager.IsAlive()) return;
        float progress = manager.GetShowingProgress();
        if (progressBar is not null) progressBar.FillAmount = progress;
        // The figure is formatted only when it moves: the view stays awake under the drive, where nothing loads.
        if (percentText is not null && (progress != shownProgress || !ReferenceEquals(percentText.Content, shownPercent)))
        {
            shownProgress = progress;
            percentText.Content = shownPercent = string.Format(CultureInfo.InvariantCulture, "{0:0}%", progress * 100f);
        }
        if (descriptionText is not null) descriptionText.Content = FirstDescription(manager);
    }

    private static string FirstDescription(LoadingSceneManager manager)
    {
        if (manager.ActiveOperations.Count == 0) return "";
        foreach (var operation in manager.ActiveOperations.Values)
            if (operation.GetDescription() is { Length: > 0 } description) return description;
        return "";
    }
}
