/*
 * Checks that the bundled font, cut down to a subset, has a glyph for the texts the client shows.
 * The table lists these texts by use, while texts.txt and printable ASCII are checked as one
 * string; both go through Missing, which looks characters up in one shared character map. The
 * table is a copy, so a changed client text must be changed here too. Further tests bound the size
 * of the map and feed the reader data that is no font.
 */
using System.Text;
using Gildmere.Engine.Raylib;

namespace Gildmere.Desktop.Tests;

public sealed class BundledFontTests
{
    // The texts the client shows in its four languages: progress captions, message box captions and questions,
    // the update offer, the no-network text and the start screen's captions. {0}, {1} and S stand for size texts.
    public static readonly TheoryData<string, string> ShownTexts = new()
    {
        { "progress zh-Hans", "初始化热更资源...正在获取可更新资源目录...正在获取可更新的资源列表...正在获取可更新的资源总大小...完成统计可更新的资源大小！准备下载资源...正在下载资源...({0}/{1})。请勿关闭游戏！资源下载完成，正在进入游戏，请等待..." },
        { "progress ja", "アップデートリソースを初期化...アップデートリソースデータを取得中...更新可能なリソースリストを取得しています...アップデートリソースファイルサイズを確認しています...アップデートリソースファイルサイズの確認完了！ダウンロード準備中...ダウンロード中...({0}/{1})。ゲームを閉じないでください。ダウンロード終了しました。インストール完了までお待ちください。" },
        { "progress zh-Hant", "初始化熱更資源...正在獲取可更新資源目錄...正在獲取可更新的資源清單...正在獲取可更新的資源總大小...完成統計可更新的資源大小！準備下載資源...正在下載資源...({0}/{1})，請勿關閉遊戲！資源下載完成，正在進入遊戲，請等待..." },
        { "progress en", "Initializing...Updating asset's catalog...Fetching asset list...Calculating downloadable asset's size...Calculate asset's size completed!Preparing download assets...downloading assets...({0}/{1}), please don't close the game!Assets download completed and entering the game, please wait..." },
        { "box captions", "确定取消確定確認キャンセルConfirmCancel" },
        { "no network", "当前网络不可用，请检查是否连接了可用的WIFI或有线网络。當前網絡不可用，請檢查是否連接了可用的WIFI或有線網路。ネットワークでエラーが発生しました。ネットワークの接続状況をご確認ください。Current network is not available, please check your WLAN or WiFi is connect correct." },
        { "retry question", "请求服务器数据失败，是否继续尝试？請求服務器數據失敗，是否繼續嘗試？通信エラー、リトライしますか？Failed to retrieve server data. Do you want to try again?" },
        { "update offer", "游戏需要更新部分：S。\n建议您在wifi环境下更新。遊戲需要更新部分： S。 \n建議您在wifi環境下更新。Sのデータをダウンロードします。\n※Wi-Fi環境でのダウンロードを推奨します。The game needs to update some parts: S.\nWe suggest that you update in a WiFi environment." },
        { "size texts", "0123456789.,KBMB" },
        { "start screen", "リソース修復ログのエスカレーションゲームを終了しますかリソースの再ダウンロードをして、データの修復を行います。よろしいですか？" },
    };

    /// <summary>
    /// Read on first use and then shared by the tests. Lazy also keeps an exception from this
    /// factory, so an unreadable font fails all the tests that use the map, not just the first.
    /// </summary>
    private static readonly Lazy<FontCharacterMap> Bundled = new(() =>
        FontCharacterMap.Read(File.ReadAllBytes(TextFont.DefaultPath), TextFont.DefaultFileName));

    [Theory]
    [MemberData(nameof(ShownTexts))]
    public void Every_character_the_client_shows_has_a_glyph_in_the_bundled_font(string what, string text)
    {
        var missing = Missing(text);
        // The message names the text and lists its missing characters, so one run shows all that
        // the subset lacks.
        Assert.True(missing.Length == 0, $"{what}: no glyph for {missing}");
    }

    [Fact]
    public void The_subset_holds_every_listed_text_and_printable_ascii()
    {
        var listed = File.ReadAllText(Path.Combine(SourceFolder(), "assets", "fonts", "texts.txt"));
        // 0x5F is a count: 95 characters from 0x20, the space, up to 0x7E, the tilde. The control
        // character 0x7F stays out.
        var ascii = string.Concat(Enumerable.Range(0x20, 0x5F).Select(c => (char)c));
        Assert.Equal(string.Empty, Missing(listed + ascii));
    }

    [Fact]
    public void Characters_outside_the_subset_are_not_in_its_map()
    {
        Assert.False(Bundled.Value.Contains(0x9F98)); // 龘
        // This code point lies above 0xFFFF, so the lookup takes an int rather than a char.
        Assert.False(Bundled.Value.Contains(0x1F600)); // an emoji
        Assert.True(Bundled.Value.Contains('ネ'));
        // Both ends are allowed. The upper bound catches a full font bundled in place of the
        // subset, the lower one a subset that lost most of its characters.
        Assert.InRange(Bundled.Value.Count, 300, 1000);
    }

    [Fact]
    public void Data_that_is_no_font_is_refused()
    {
        var error = Assert.Throws<FormatException>(() => FontCharacterMap.Read("not a font at all, sorry"u8, "notes.txt"));
        Assert.Contains("'notes.txt'", error.Message, StringComparison.Ordinal);
        // The first 40 bytes of the real font begin correctly but break off early. The reader must
        // report that as a FormatException too, not as an index error.
        var cut = File.ReadAllBytes(TextFont.DefaultPath).AsSpan(0, 40).ToArray();
        Assert.Throws<FormatException>(() => FontCharacterMap.Read(cut, "cut.otf"));
    }

    /// <summary>
    /// Returns the characters without a glyph, or an empty string when none is missing. It walks
    /// runes, so a surrogate pair counts as one character, and it skips control characters such as
    /// the line breaks in the update offer. A missing character is listed once with its code: 龘
    /// twice in a text gives "龘 (U+9F98) ".
    /// </summary>
    private static string Missing(string text)
    {
        var missing = new StringBuilder();
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Rune.IsControl(rune) && !Bundled.Value.Contains(rune.Value) && !missing.ToString().Contains(rune.ToString(), StringComparison.Ordinal))
            {
                missing.Append(rune.ToString()).Append(string.Create(System.Globalization.CultureInfo.InvariantCulture, $" (U+{rune.Value:X4}) "));
            }
        }
        return missing.ToString();
    }

    /// <summary>
    /// Climbs from the test output to the folder holding Gildmere.slnx, because texts.txt is read
    /// from the source tree. Above the root Parent is null, which ends the loop and leads to the
    /// exception.
    /// </summary>
    private static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Gildmere.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("The source folder (with Gildmere.slnx) is not above the test output.");
    }
}
