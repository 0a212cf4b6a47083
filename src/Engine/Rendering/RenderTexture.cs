namespace Engine.Rendering;

/// <summary>An off-screen picture a camera can draw into (mirrors, minimaps). Headless runs never allocate it.</summary>
public sealed class RenderTexture(int width, int height)
{
    public int Width { get; } = Math.Max(1, width);
    public int Height { get; } = Math.Max(1, height);

    /// <summary>Platform handle; set by the renderer when the texture first gets drawn into.</summary>
    internal object? Native { get; set; }
}
