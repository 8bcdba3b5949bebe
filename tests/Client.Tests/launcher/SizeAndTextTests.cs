/*
 * Checks the launcher's size formatting and its texts for each language. GetSizeStr formats with
 * the current culture, so the size tests first put a known culture in place through CultureScope,
 * whose disposal restores the previous one. The text tests pass a language number and compare
 * whole strings: 6 and 40 share one set of texts, 41 and 22 have their own, and the other numbers
 * tried here fall back to English.
 */
using System.Globalization;
using Gildmere.Client.Launcher;

namespace Gildmere.Client.Tests.Launcher;

public sealed class SizeAndTextTests
{
    /// <summary>
    /// The unit is chosen by the unrounded size in MB: 104857 / 1048576 is just under 0.1 and stays
    /// in KB as 102.40, while 104858 is just over and becomes 0.10MB. 128 bytes is exactly 0.125KB,
    /// which gives 0.13 only when halves round away from zero; rounding to even would give 0.12.
    /// The last row shows that there is no unit above MB.
    /// </summary>
    [Theory]
    [InlineData(0L, "0.00KB")]
    [InlineData(128L, "0.13KB")]
    [InlineData(51200L, "50.00KB")]
    [InlineData(104857L, "102.40KB")]
    [InlineData(104858L, "0.10MB")]
    [InlineData(1048576L, "1.00MB")]
    [InlineData(5242880L, "5.00MB")]
    [InlineData(1536L * 1024 * 1024, "1536.00MB")]
    public void GetSizeStr_switches_to_MB_at_a_tenth_and_rounds_halves_away_from_zero(long bytes, string expected)
    {
        using var _ = new CultureScope(CultureInfo.InvariantCulture);

        Assert.Equal(expected, HotFixUpdater.GetSizeStr(bytes));
    }

    [Fact]
    public void GetSizeStr_uses_the_current_cultures_decimal_separator()
    {
        // InvariantCulture itself is read-only and setting its separator would throw, so the test
        // changes a writable clone.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        using var _ = new CultureScope(comma);

        Assert.Equal("102,40KB", HotFixUpdater.GetSizeStr(104857));
        Assert.Equal("0,10MB", HotFixUpdater.GetSizeStr(104858));
    }

    [Theory]
    [InlineData(6)]
    [InlineData(40)]
    [InlineData(41)]
    [InlineData(22)]
    [InlineData(0)]
    [InlineData(10)]
    public void GetL10N_gives_the_empty_text_outside_keys_1_to_8(int language)
    {
        Assert.Equal(string.Empty, HotFixUpdater.GetL10N(language, 0));
        Assert.Equal(string.Empty, HotFixUpdater.GetL10N(language, 9));
        Assert.Equal(string.Empty, HotFixUpdater.GetL10N(language, -1));
        for (var key = 1; key <= 8; key++)
        {
            Assert.NotEqual(string.Empty, HotFixUpdater.GetL10N(language, key));
        }
    }

    /// <summary>
    /// The placeholders {0} and {1} come back unfilled, so the caller has to format them. Language
    /// 23 shows that a neighbour of 22 still gets English.
    /// </summary>
    [Theory]
    [InlineData(6, 7, "正在下载资源...({0}/{1})。请勿关闭游戏！")]
    [InlineData(40, 1, "初始化热更资源...")]
    [InlineData(41, 7, "正在下載資源...({0}/{1})，請勿關閉遊戲！")]
    [InlineData(41, 3, "正在獲取可更新的資源清單...")]
    [InlineData(22, 7, "ダウンロード中...({0}/{1})。ゲームを閉じないでください。")]
    [InlineData(22, 8, "ダウンロード終了しました。インストール完了までお待ちください。")]
    [InlineData(0, 7, "downloading assets...({0}/{1}), please don't close the game!")]
    [InlineData(23, 5, "Calculate asset's size completed!")]
    public void GetL10N_picks_the_language_group(int language, int key, string expected)
    {
        Assert.Equal(expected, HotFixUpdater.GetL10N(language, key));
    }

    [Theory]
    [InlineData(6, "游戏需要更新部分：1.00MB。\n建议您在wifi环境下更新。")]
    [InlineData(40, "游戏需要更新部分：1.00MB。\n建议您在wifi环境下更新。")]
    [InlineData(41, "遊戲需要更新部分： 1.00MB。 \n建議您在wifi環境下更新。")]
    [InlineData(22, "1.00MBのデータをダウンロードします。\n※Wi-Fi環境でのダウンロードを推奨します。")]
    [InlineData(10, "The game needs to update some parts: 1.00MB.\nWe suggest that you update in a WiFi environment.")]
    public void The_update_offer_puts_the_size_where_each_language_wants_it(int language, string expected)
    {
        Assert.Equal(expected, AppLauncher.UpdateOfferText(language, "1.00MB"));
    }

    [Theory]
    [InlineData(22, "ネットワークでエラーが発生しました。ネットワークの接続状況をご確認ください。", "通信エラー、リトライしますか？")]
    [InlineData(41, "當前網絡不可用，請檢查是否連接了可用的WIFI或有線網路。", "請求服務器數據失敗，是否繼續嘗試？")]
    [InlineData(6, "当前网络不可用，请检查是否连接了可用的WIFI或有线网络。", "请求服务器数据失败，是否继续尝试？")]
    [InlineData(42, "Current network is not available, please check your WLAN or WiFi is connect correct.", "Failed to retrieve server data. Do you want to try again?")]
    public void Network_and_retry_texts_per_language(int language, string noNetwork, string retry)
    {
        Assert.Equal(noNetwork, AppLauncher.NoNetworkText(language));
        Assert.Equal(retry, AppLauncher.RetryText(language));
    }

    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// The field initializer runs before the constructor body, so it captures the old culture
        /// before the new one is set.
        /// </summary>
        private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

        public CultureScope(CultureInfo culture) => CultureInfo.CurrentCulture = culture;

        public void Dispose() => CultureInfo.CurrentCulture = _previous;
    }
}
