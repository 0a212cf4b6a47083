namespace Engine.App;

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
}
