namespace Kits.SaveStore;

/// <summary>
/// The tag a stored value carries to say what it is: the type's full name, a comma and the name of the code
/// module that defines it (for example "Game.Core.GameData,TruckGame"). A value loads only as the type its tag names.
/// </summary>
public static class SaveTypeTag
{
    public static string Of(Type type) => $"{type.FullName},{type.Assembly.GetName().Name}";

    public static string Of<T>() => Of(typeof(T));
}
