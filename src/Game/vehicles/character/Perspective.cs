namespace Game.Vehicles.Character;

/// <summary>Which camera shows the character on foot.</summary>
public enum Perspective
{
    ThirdPerson = 0,
    FirstPerson = 1,
}
