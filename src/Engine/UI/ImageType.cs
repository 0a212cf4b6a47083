namespace Engine.UI;

/// <summary>How an image covers its box: all of it, or the part that its fill amount gives.</summary>
public enum ImageType
{
    Simple,
    Filled,
}
