namespace SlideOut.Engine;

/// <summary>Languages the platform can report as the user's.</summary>
public enum SystemLanguage
{
    English,
    ChineseSimplified,
    ChineseTraditional,
    Chinese,
    French,
    German,
    Japanese,
    Korean,
    Spanish,
    Russian,
    Portuguese,
    Vietnamese,
    Italian,
    Unknown,
}
