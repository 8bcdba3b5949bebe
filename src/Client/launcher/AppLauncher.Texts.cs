namespace Gildmere.Client.Launcher;

public partial class AppLauncher
{
    internal static string NoNetworkText(int language) => LocalizedText.Pick(language,
        "当前网络不可用，请检查是否连接了可用的WIFI或有线网络。",
        "當前網絡不可用，請檢查是否連接了可用的WIFI或有線網路。",
        "ネットワークでエラーが発生しました。ネットワークの接続状況をご確認ください。",
        "Current network is not available, please check your WLAN or WiFi is connect correct.");

    internal static string RetryText(int language) => LocalizedText.Pick(language,
        "请求服务器数据失败，是否继续尝试？",
        "請求服務器數據失敗，是否繼續嘗試？",
        "通信エラー、リトライしますか？",
        "Failed to retrieve server data. Do you want to try again?");

    internal static string UpdateOfferText(int language, string size) => LocalizedText.Pick(language,
        "游戏需要更新部分：" + size + "。\n建议您在wifi环境下更新。",
        "遊戲需要更新部分： " + size + "。 \n建議您在wifi環境下更新。",
        size + "のデータをダウンロードします。\n※Wi-Fi環境でのダウンロードを推奨します。",
        "The game needs to update some parts: " + size + ".\nWe suggest that you update in a WiFi environment.");
}
