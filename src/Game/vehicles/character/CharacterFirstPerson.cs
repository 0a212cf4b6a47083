using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Kits.CharacterController;

namespace Game.Vehicles.Character;

/// <summary>
/// Hides the character's own body while the first-person camera is on (the eye sits inside the head), and makes the
/// character face where the camera looks; back in third person the body shows and the character faces where it walks.
/// </summary>
public sealed class CharacterFirstPerson : Component
{
    public CharacterBody? actor;
    public bool Active;

    /// <summary>Collect the body's meshes under the animator when created.</summary>
    public bool autoFindRenderers = true;

    /// <summary>The body's meshes (the figure's meshes are all plain ones: it has no skinned mesh).</summary>
    public List<MeshRenderer> meshRenderers = new();

    protected override void Awake()
    {
        actor = GetComponent<CharacterBody>();
        if (autoFindRenderers && GetComponentInChildren<CharacterAnimator>(includeInactive: true) is { } animator)
            meshRenderers.AddRange(animator.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
    }

    public void SetFirstPerson(bool value)
    {
        Active = value;
        Apply();
    }

    /// <summary>Shows or hides the body by <see cref="Active"/> and sets which way the character faces.</summary>
    public void Apply()
    {
        foreach (var renderer in meshRenderers)
            if (renderer.IsAlive()) renderer.Enabled = !Active;
        if (GetComponent<NormalMovement>() is { } movement)
            movement.lookingDirectionMode = Active ? LookingDirectionMode.ExternalReference : LookingDirectionMode.Movement;
    }
}
