namespace Gildmere.Engine.Services;

/// <summary>The system language as a number; the values are fixed, other numbers are other languages.</summary>
public enum Language
{
    Chinese = 6,
    English = 10,
    French = 14,
    German = 15,
    Japanese = 22,
    Korean = 23,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    Unknown = 42,
}
