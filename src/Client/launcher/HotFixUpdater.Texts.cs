using System.Globalization;

namespace Gildmere.Client.Launcher;

public static partial class HotFixUpdater
{
    /// <summary>A byte count with two decimals and its unit: "KB" below 0.1 MB, else "MB", no blank between.</summary>
    public static string GetSizeStr(long byteSize)
    {
        var kb = byteSize / 1024.0;
        var mb = kb / 1024.0;
        return mb < 0.1 ? TwoDecimals(kb) + "KB" : TwoDecimals(mb) + "MB";
    }

    // Taken to 15 significant digits first, then rounded half away from zero, so 0.125 shows as 0.13
    // and a binary value just under a half still rounds the way its printed digits suggest.
    private static string TwoDecimals(double value)
    {
        var digits = value.ToString("G15", CultureInfo.InvariantCulture);
        var exact = decimal.Parse(digits, NumberStyles.Float, CultureInfo.InvariantCulture);
        return Math.Round(exact, 2, MidpointRounding.AwayFromZero).ToString("F2", CultureInfo.CurrentCulture);
    }

    internal static string GetL10N(int language, int key) => key switch
    {
        1 => LocalizedText.Pick(language, "初始化热更资源...", "初始化熱更資源...", "アップデートリソースを初期化...", "Initializing..."),
        2 => LocalizedText.Pick(language, "正在获取可更新资源目录...", "正在獲取可更新資源目錄...", "アップデートリソースデータを取得中...", "Updating asset's catalog..."),
        3 => LocalizedText.Pick(language, "正在获取可更新的资源列表...", "正在獲取可更新的資源清單...", "更新可能なリソースリストを取得しています...", "Fetching asset list..."),
        4 => LocalizedText.Pick(language, "正在获取可更新的资源总大小...", "正在獲取可更新的資源總大小...", "アップデートリソースファイルサイズを確認しています...", "Calculating downloadable asset's size..."),
        5 => LocalizedText.Pick(language, "完成统计可更新的资源大小！", "完成統計可更新的資源大小！", "アップデートリソースファイルサイズの確認完了！", "Calculate asset's size completed!"),
        6 => LocalizedText.Pick(language, "准备下载资源...", "準備下載資源...", "ダウンロード準備中...", "Preparing download assets..."),
        7 => LocalizedText.Pick(language, "正在下载资源...({0}/{1})。请勿关闭游戏！", "正在下載資源...({0}/{1})，請勿關閉遊戲！", "ダウンロード中...({0}/{1})。ゲームを閉じないでください。", "downloading assets...({0}/{1}), please don't close the game!"),
        8 => LocalizedText.Pick(language, "资源下载完成，正在进入游戏，请等待...", "資源下載完成，正在進入遊戲，請等待...", "ダウンロード終了しました。インストール完了までお待ちください。", "Assets download completed and entering the game, please wait..."),
        _ => string.Empty,
    };
}
