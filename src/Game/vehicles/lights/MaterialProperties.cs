/*
 * Resolves the rear-light material's channel names to integer ids once, so that VehicleLights,
 * which calls Initialize in its Start, can write the channels every frame by id.
 */
using Engine.Rendering;

namespace Game.Vehicles.Lights;

/// <summary>The rear-light material's channels by name, and their property ids once <see cref="Initialize"/> has run.</summary>
public sealed class MaterialProperties
{
    /// <summary>
    /// VehicleLights writes 1 or 0 here for the brake lights; green follows either beam and blue
    /// the reverse lights.
    /// </summary>
    public const string RED = "_Red";
    public const string GREEEN = "_Green";
    public const string BLUE = "_Blue";
    public const string LEFT_BLINK = "_BlinkLeft";
    public const string RIGHT_BLINK = "_BlinkRight";

    /// <summary>
    /// The ids stay 0 until Initialize runs, so call it before writing through them.
    /// </summary>
    public int RedID;
    public int GreenID;
    public int BlueID;
    public int LeftBlinkID;
    public int RightBlinkID;

    public void Initialize()
    {
        RedID = Material.PropertyToID(RED);
        GreenID = Material.PropertyToID(GREEEN);
        BlueID = Material.PropertyToID(BLUE);
        LeftBlinkID = Material.PropertyToID(LEFT_BLINK);
        RightBlinkID = Material.PropertyToID(RIGHT_BLINK);
    }
}
