/*
 * Holds the shared palette and the text, corner and button sizes as plain constants, with no logic
 * of its own. UiFactory and the HUD builder read them while making widgets, so a changed value
 * reaches widgets built afterwards.
 */
using Engine.Rendering;

namespace Game.Content;

/// <summary>The interface's colours and sizes, in one place so every screen looks the same.</summary>
public static class UiTheme
{
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.04f, 0.45f);
    public static readonly Color LoadingBackdrop = new(0.04f, 0.05f, 0.07f, 0.6f);
    public static readonly Color Panel = new(0.13f, 0.14f, 0.17f, 0.98f);
    public static readonly Color PanelLight = new(0.2f, 0.21f, 0.25f);
    public static readonly Color Field = new(0.07f, 0.08f, 0.1f);
    public static readonly Color Accent = new(0.98f, 0.63f, 0.1f);
    /// <summary>
    /// Dark, because it is the text colour put on top of Accent faces, such as a dialog's first
    /// button.
    /// </summary>
    public static readonly Color OnAccent = new(0.12f, 0.08f, 0.03f);
    /// <summary>
    /// UiFactory.OptionButton combines this with the next two shades and Accent in one ColorBlock,
    /// so the three must stay distinguishable from each other and from Accent.
    /// </summary>
    public static readonly Color Secondary = new(0.32f, 0.34f, 0.39f);
    public static readonly Color SecondaryHighlighted = new(0.38f, 0.4f, 0.46f);
    public static readonly Color SecondaryPressed = new(0.26f, 0.28f, 0.32f);
    public static readonly Color Card = new(0.13f, 0.15f, 0.2f, 0.92f);
    public static readonly Color MenuShade = new(0.06f, 0.08f, 0.11f, 0.92f);
    public static readonly Color MenuColumn = new(0.07f, 0.09f, 0.13f);
    public static readonly Color Text = new(0.95f, 0.95f, 0.96f);
    public static readonly Color MutedText = new(0.68f, 0.7f, 0.75f);
    public static readonly Color ScreenBackground = new(0.09f, 0.13f, 0.19f, 0.96f);

    /// <summary>Opaque, so a settings screen opened over the settings hub does not show the hub through it.</summary>
    public static readonly Color SettingsBackground = new(0.09f, 0.13f, 0.19f);

    public const float CornerRadius = 12f;
    public const float TitleSize = 32f;
    public const float BodySize = 24f;
    public const float SmallSize = 20f;
    public const float ButtonHeight = 60f;
}
