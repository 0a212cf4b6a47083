using Engine.Objects;
using Engine.Physics;
using GameInput;

namespace Game.Vehicles.Character;

/// <summary>Which camera shows the character on foot.</summary>
public enum Perspective
{
    ThirdPerson = 0,
    FirstPerson = 1,
}

/// <summary>
/// Shows the character on foot through its third-person orbit camera or its first-person eye, and switches between
/// them when any live provider asks (V, or the perspective button). Off while the player drives.
/// </summary>
public sealed class CharacterCameraManager : Component
{
    public static CharacterCameraManager? Instance { get; private set; }

    public CharacterBody? actor;
    public CharacterOrbitCamera? FirstPerson;
    public CharacterOrbitCamera? ThirdPerson;
    public bool Active;
    public Perspective perspective = Perspective.ThirdPerson;

    protected override void Awake()
    {
        Instance ??= this;
        FirstPerson?.SetActive(false);
        ThirdPerson?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (!Active || !CharacterInputHandler.Playing) return;
        if (!InputProvider.CombinedInput<CharacterInputProvider>(static p => p.ChangePerspective())) return;
        perspective = perspective == Perspective.ThirdPerson ? Perspective.FirstPerson : Perspective.ThirdPerson;
        ApplyState();
    }

    /// <summary>Follows <paramref name="character"/> with the camera of the current perspective.</summary>
    public void StartCharacter(CharacterBody character)
    {
        Active = true;
        actor = character;
        ApplyState();
    }

    public void DisableCameras()
    {
        Active = false;
        FirstPerson?.SetActive(false);
        ThirdPerson?.SetActive(false);
    }

    /// <summary>The body shown or hidden by the perspective, its camera bound and on, the other off.</summary>
    public void ApplyState()
    {
        if (actor is null) return;
        actor.GetComponent<CharacterFirstPerson>()?.SetFirstPerson(perspective == Perspective.FirstPerson);
        var (on, off) = perspective == Perspective.FirstPerson ? (FirstPerson, ThirdPerson) : (ThirdPerson, FirstPerson);
        on?.SetupCharacter(actor);
        off?.SetActive(false);
    }

    internal static void ResetForTests() => Instance = null;
}
