namespace SlideOut.Services.Languages;

/// <summary>Keys of the language table addressable by value; the key is the value's name.</summary>
public enum LanguageEnum
{
    empty = 0,
    SQUARE = 1,
    TRIANGLE = 2,
    HEXAGON = 3,
    BEGINNER = 4,
    EASY = 5,
    MEDIUM = 6,
    HARD = 7,
    IMPOSSIBLE = 8,
}
