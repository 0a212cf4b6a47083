namespace Engine.Rendering;

/// <summary>
/// What the screen camera drew in the last windowed frame: the live renderers, those drawn (the others were out of
/// its view, its layers or its reach), and the drawn renderers' triangles.
/// </summary>
public readonly record struct RenderStats(int Renderers, int Drawn, long Triangles);
