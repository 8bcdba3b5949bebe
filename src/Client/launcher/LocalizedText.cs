namespace Gildmere.Client.Launcher;

/// <summary>Picks one of a text's four language forms by the engine's system-language number.</summary>
internal static class LocalizedText
{
    public const int Chinese = 6;
    public const int Japanese = 22;
    public const int ChineseSimplified = 40;
    public const int ChineseTraditional = 41;

    public static string Pick(int language, string simplifiedChinese, string traditionalChinese, string japanese, string english) => language switch
    {
        Chinese or ChineseSimplified => simplifiedChinese,
        ChineseTraditional => traditionalChinese,
        Japanese => japanese,
        _ => english,
    };
}
