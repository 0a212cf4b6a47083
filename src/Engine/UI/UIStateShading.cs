using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// How the interface drawer shows a widget's "_State" material property: 0 as it is, 2 (pressed) darker, 4
/// (disabled) greyed and faded, so the three read apart at a glance whatever the widget's own colours.
/// </summary>
internal static class UIStateShading
{
    public const string StateProperty = "_State";
    public const float Pressed = 2f;
    public const float Disabled = 4f;

    private const float PressedLight = 0.72f;
    private const float DisabledAlpha = 0.5f;

    /// <summary>The command with its colour shaded by its material's state; unchanged without one.</summary>
    public static UIDrawCommand Apply(in UIDrawCommand command)
    {
        if (command.Material is not { } material || !material.HasProperty(StateProperty)) return command;
        return command with { Color = Shade(command.Color, material.GetFloat(StateProperty)) };
    }

    public static Color Shade(Color color, float state)
    {
        if (state >= Disabled)
        {
            float grey = 0.3f * color.R + 0.59f * color.G + 0.11f * color.B;
            return new Color(grey, grey, grey, color.A * DisabledAlpha);
        }
        if (state >= Pressed) return new Color(color.R * PressedLight, color.G * PressedLight, color.B * PressedLight, color.A);
        return color;
    }
}
