namespace Game.Menus;

/// <summary>How the touch controls steer.</summary>
public enum MobileSteeringType
{
    SteeringWheel = 0,
    Buttons = 1,
    Gyroscope = 2,
}
