namespace Kits.CharacterController;

/// <summary>Which way a walking character turns to face.</summary>
public enum LookingDirectionMode
{
    /// <summary>Where it walks; it keeps its heading while standing.</summary>
    Movement = 0,

    /// <summary>Toward a target object.</summary>
    Target = 1,

    /// <summary>Where the state controller's external reference (a camera) looks, on the ground.</summary>
    ExternalReference = 2,
}
