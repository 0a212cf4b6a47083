namespace Engine.Rendering;

/// <summary>Where the ambient light of the world comes from.</summary>
public enum AmbientMode
{
    /// <summary>From the skybox, as captured by the last <see cref="RenderRegistry.UpdateEnvironment"/>; the flat colour while there is no skybox.</summary>
    Skybox,

    /// <summary>Three colours: from above, from the horizon and from below.</summary>
    Trilight,

    /// <summary>One colour from every side.</summary>
    Flat,
}
