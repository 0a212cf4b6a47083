namespace Engine.App;

/// <summary>The user's language as the operating system reports it.</summary>
public enum SystemLanguage
{
    Unknown,
    Portuguese,
    English,
    Spanish,
    French,
    German,
    Italian,
    Russian,
    Turkish,
    Indonesian,
    Chinese,
    Japanese,
    Korean,
    Arabic,
    Hindi,
}
