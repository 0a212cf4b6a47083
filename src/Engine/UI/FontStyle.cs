namespace Engine.UI;

/// <summary>The face of the interface font a text uses.</summary>
public enum FontStyle
{
    Regular,
    Bold,
}
