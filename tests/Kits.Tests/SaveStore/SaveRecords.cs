/*
 * Gives the save tests a nested graph to store: a profile, its garage, the cars and their paint.
 * Initial values such as 7 and -1 differ from the type's zero, so a member absent from a file can
 * be told from one read as zero.
 */
namespace Kits.Tests.SaveStore;

/// <summary>A small object graph of the kind games save.</summary>
public sealed class Profile
{
    public string? name;
    public int coins = 7;
    public float fuel = 1f;
    public short visits;
    public DateTime lastSeen;
    public Garage garage = new();
}

public sealed class Garage
{
    public string? selected;
    public List<Car> cars = new();
}

public sealed class Car
{
    public string? key;
    public float fuel = 1f;
    public Paint paint = new();
}

public sealed class Paint
{
    public float metallic = -1f;
    public List<string> items = new();
}
