namespace Game.Vehicles;

/// <summary>How the touch controls steer: an on-screen wheel, left and right buttons, or tilting the device.</summary>
public enum MobileSteeringType
{
    SteeringWheel = 0,
    Buttons = 1,
    Gyroscope = 2,
}
