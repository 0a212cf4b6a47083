namespace Engine.Rendering;

/// <summary>
/// What the screen camera drew in the last windowed frame: the live renderers, those drawn (the others were out of
/// its view, its layers or its reach), and the drawn renderers' triangles.
/// </summary>
public readonly record struct RenderStats(int Renderers, int Drawn, long Triangles)
{
    /// <summary>Mesh draws of the whole frame: the screen's and those of the cameras drawing into textures (minimap).</summary>
    public int DrawCalls { get; init; }

    /// <summary>How often the frame's mesh draws changed material (colour, emission or shading), the screen's and the textures'.</summary>
    public int MaterialChanges { get; init; }
}
