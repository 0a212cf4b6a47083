/*
 * Fills a text label once at start with the localized text under LabelKey and the app's version;
 * without a Text set or found, nothing is shown.
 */
using Engine.App;
using Engine.Objects;
using Engine.UI;
using Game.Core;

namespace Game.Hosting;

/// <summary>The label that shows the app's version ("Version 1.0.0").</summary>
public sealed class GameVersionText : Component
{
    public const string LabelKey = "Texto.VersaoDoJogo";

    public Text? versionText;

    protected override void Start()
    {
        versionText ??= GetComponent<Text>();
        if (versionText is not null) versionText.Content = Localization.GetText(LabelKey, Application.Version);
    }
}
