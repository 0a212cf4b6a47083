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

    protected override void Update()
    {
        if (!ServiceLocator.TryGet(out LoadingSceneManager manager) || !manager.IsAlive()) return;
        float progress = manager.GetShowingProgress();
        if (progressBar is not null) progressBar.FillAmount = progress;
        if (percentText is not null) percentText.Content = string.Format(CultureInfo.InvariantCulture, "{0:0}%", progress * 100f);
        if (descriptionText is not null)
            descriptionText.Content = manager.ActiveOperations.Values.Select(o => o.GetDescription()).FirstOrDefault(d => !string.IsNullOrEmpty(d)) ?? "";
    }
}
