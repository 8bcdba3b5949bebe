/*
 * Tests the start screen in a headless host: progress reports, the quit question, data repair, log
 * upload and teardown. A test calls Screen first, which starts a LauncherBed, publishes the sample
 * game and returns a host and scene past the first frame. The test then presses keys or clicks
 * buttons, steps the host until the work is done, and checks the labels, the files in the device's
 * data folder and the static state of HotFixUpdater and Application. That static state belongs to
 * one run, so each host is disposed before another run begins.
 */
using Gildmere.Client.Launcher;
using Gildmere.DevServer;
using Gildmere.Engine.Content;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Input;
using Gildmere.Engine.Net;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Services;

namespace Gildmere.Client.Tests.Launcher;

public sealed class LoginControllerTests : IAsyncLifetime
{
    private const string RepairQuestion = "リソースの再ダウンロードをして、データの修復を行います。よろしいですか？";
    /// <summary>
    /// Null until Screen assigns it; DisposeAsync checks for that, so a test that fails before its
    /// bed has started still ends cleanly.
    /// </summary>
    private LauncherBed? _bed;

    /// <summary>
    /// Nothing is started here because each test picks its own throttle and log file settings
    /// through Screen.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (_bed != null)
        {
            await _bed.DisposeAsync();
        }
    }

    // Without a network the launcher stops at its box, so the start screen is on its own.
    private async Task<(HeadlessHost Host, LauncherScene Scene)> Screen(int throttleKbps = 0, bool writeLogFile = false)
    {
        _bed = await LauncherBed.StartAsync(throttleKbps: throttleKbps);
        _bed.PublishSampleGame();
        var run = _bed.Run(Reachability.None, writeLogFile);
        // The content's remote location is the template {App.WebServerConfig.Path}, and without a
        // network no web configuration arrives to fill it. The path is therefore set by hand,
        // after Run, because Run resets the client's statics.
        App.WebServerConfig.Path = _bed.Content.ContentRoot;
        run.Host.Step();
        // Puts away the box the launcher stopped at, so that a test which later finds the box
        // shown knows its own input opened it.
        run.Scene.Box.Box.SceneObject.SetActive(false);
        return run;
    }

    [Fact]
    public async Task The_first_frame_shows_an_empty_caption_and_the_bar_at_0_of_100_and_reports_are_clamped()
    {
        var (host, scene) = await Screen();
        using var _ = host;

        Assert.Equal(string.Empty, scene.Caption.Text);
        Assert.Equal((0f, 0f, 100f), (scene.Progress.Value, scene.Progress.MinValue, scene.Progress.MaxValue));
        Assert.Equal("リソース修復", LumoMessageBoxController.Caption(scene.Repair).Text);
        Assert.Equal("ログのエスカレーション", LumoMessageBoxController.Caption(scene.Upload).Text);

        // Calls the slot the updater reports through, as a download would. The caption takes the
        // text as it is, while the value is held to the bar's range: 150 becomes 100 and -5
        // becomes 0.
        HotFixUpdater.updateAssetsSignalForUI!("over", 150);
        Assert.Equal(("over", 100f), (scene.Caption.Text, scene.Progress.Value));
        HotFixUpdater.updateAssetsSignalForUI!("under", -5);
        Assert.Equal(("under", 0f), (scene.Caption.Text, scene.Progress.Value));
    }

    [Fact]
    public async Task The_back_key_asks_to_quit_each_time_and_OK_quits_while_Cancel_only_hides()
    {
        var (host, scene) = await Screen();
        using var _ = host;

        host.PressKey(Key.Escape);
        Assert.Equal("ゲームを終了しますか", scene.Box.Content.Text);
        // A second press while the question is open must leave it open with the same text; the key
        // does not toggle the box.
        host.PressKey(Key.Escape);
        Assert.True(scene.Box.Shown);
        Assert.Equal("ゲームを終了しますか", scene.Box.Content.Text);
        host.Click(scene.Box.Cancel);
        Assert.False(scene.Box.Shown);
        Assert.False(Application.IsQuitRequested);

        host.PressKey(Key.Escape);
        host.Click(scene.Box.Ok);
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public async Task Repair_during_a_download_cancels_it_clears_the_caches_and_quits_keeping_the_stored_list()
    {
        var (host, scene) = await Screen(throttleKbps: 400);
        using var _ = host;
        // Random bytes do not shrink in a bundle, so the download takes seconds and is surely cut short.
        _bed!.Content.Publish("code", 2, ("Big.bin", 600_000));
        var data = host.PersistentDataPath;
        var (_, keys) = host.Run(() => HotFixUpdater.GetTotalSizeForUpdatableAsset(22));
        // Left running instead of being passed to host.Run, since the repair has to arrive in the
        // middle of it.
        var download = HotFixUpdater.DownloadAssets(22, keys);
        // Keeps this download's own token source, so the checks below do not depend on what the
        // static property holds after the repair.
        var source = HotFixUpdater.DownLoadCts!;
        // Progress above zero proves that the download is under way, so there is something to
        // cancel and a cache folder to delete.
        host.StepUntil(() => scene.Progress.Value > 0);
        var cache = Path.Combine(data, ContentDelivery.CacheFolderName);
        Assert.True(Directory.Exists(cache));

        scene.Repair.SceneObject.SetActive(true);
        host.Click(scene.Repair);
        Assert.Equal(RepairQuestion, scene.Box.Content.Text);
        host.Click(scene.Box.Ok);

        Assert.True(source.IsCancellationRequested);
        // The Token getter of a disposed source throws, whereas IsCancellationRequested can still
        // be read. The two checks together show that the source was cancelled and also disposed.
        Assert.Throws<ObjectDisposedException>(() => source.Token.WaitHandle);
        Assert.False(Directory.Exists(cache));
        // An empty bundle cache folder is accepted; only files left in it count. The existence
        // check comes first because enumerating a missing folder throws.
        Assert.False(Directory.Exists(ContentDelivery.System.BundleCachePath) && Directory.EnumerateFiles(ContentDelivery.System.BundleCachePath, "*", SearchOption.AllDirectories).Any());
        Assert.True(Application.IsQuitRequested);
        host.StepUntil(() => download.IsCompleted);
        // A cancelled download must end as a normal completion: IsCompletedSuccessfully is false
        // for a faulted task and for a cancelled one.
        Assert.True(download.IsCompletedSuccessfully);
        // The stored list of catalogs lives outside the deleted caches and must survive the
        // repair.
        Assert.Equal("{\"catalogs\":[\"code\"]}", _bed!.Content.StoredSetting());
    }

    [Fact]
    public async Task Repair_after_a_completed_download_or_before_any_cancels_what_there_is_and_quits()
    {
        var (host, scene) = await Screen();
        using var _ = host;
        scene.Repair.SceneObject.SetActive(true);

        // Before any download: nothing to cancel; the missing cache folder is no failure.
        host.Click(scene.Repair);
        host.Click(scene.Box.Ok);
        Assert.Null(HotFixUpdater.DownLoadCts);
        Assert.True(Application.IsQuitRequested);

        var (_, keys) = host.Run(() => HotFixUpdater.GetTotalSizeForUpdatableAsset(22));
        host.Run(() => HotFixUpdater.DownloadAssets(22, keys));
        // The source stays in the static property after its download has finished, not cancelled,
        // so a later repair still finds it and cancels it.
        var finished = HotFixUpdater.DownLoadCts!;
        Assert.False(finished.IsCancellationRequested);
        host.Click(scene.Repair);
        host.Click(scene.Box.Ok);

        // The first repair already requested the quit, so this half looks at the token source and
        // the cache folder instead.
        Assert.True(finished.IsCancellationRequested);
        Assert.False(Directory.Exists(Path.Combine(host.PersistentDataPath, ContentDelivery.CacheFolderName)));
    }

    /// <summary>
    /// The highest accepted catalog version must outlive a repair. The device accepts version 2,
    /// the repair deletes the cache folder, and in the next run version 1 is refused while version
    /// 3 passes.
    /// </summary>
    [Fact]
    public async Task After_a_repair_an_older_build_of_the_game_code_is_refused_and_a_newer_one_is_taken()
    {
        var (host, scene) = await Screen();
        // Replaces the version 1 that Screen published before the test asks for any sizes, so
        // version 2 is what this request accepts.
        _bed!.PublishSampleGame(version: 2);
        using (host)
        {
            var (_, keys) = host.Run(() => HotFixUpdater.GetTotalSizeForUpdatableAsset(22));
            host.Run(() => HotFixUpdater.DownloadAssets(22, keys));
            scene.Repair.SceneObject.SetActive(true);
            host.Click(scene.Repair);
            host.Click(scene.Box.Ok);
            Assert.True(Application.IsQuitRequested);
            Assert.False(Directory.Exists(Path.Combine(host.PersistentDataPath, ContentDelivery.CacheFolderName)));
        }

        // The earlier build's catalog, signed with the same key, comes back from the server.
        _bed.PublishSampleGame(version: 1);
        // A second run over the same data folder stands for a restart of the app: the statics are
        // fresh, so the path must be set again, but what the device stored on disk is still there.
        var (again, _) = _bed.Run(Reachability.None);
        App.WebServerConfig.Path = _bed.Content.ContentRoot;
        using (again)
        {
            var failure = Assert.Throws<ContentException>(() => again.Run(() => HotFixUpdater.GetTotalSizeForUpdatableAsset(22)));
            Assert.Contains("has version 1, older than version 2, which this device accepted before", failure.Message);

            _bed.PublishSampleGame(version: 3);
            var (size, newer) = again.Run(() => HotFixUpdater.GetTotalSizeForUpdatableAsset(22));
            Assert.True(size > 0);
            Assert.Contains("Gildmere.Runtime.dll", newer!);
        }
    }

    [Fact]
    public async Task Repair_answered_Cancel_touches_nothing()
    {
        var (host, scene) = await Screen();
        using var _ = host;
        // Fetching the catalog creates the cache folder; without this step the check that Cancel
        // leaves the folder alone would have nothing to find.
        host.Run(() => HotFixUpdater.GetTotalSizeForUpdatableAsset(22));
        scene.Repair.SceneObject.SetActive(true);

        host.Click(scene.Repair);
        host.Click(scene.Box.Cancel);

        Assert.False(scene.Box.Shown);
        Assert.True(Directory.Exists(Path.Combine(host.PersistentDataPath, ContentDelivery.CacheFolderName)));
        Assert.False(Application.IsQuitRequested);
    }

    /// <summary>
    /// Covers both log files, the current one alone, and none. With no file the expected count is
    /// 0, so the wait ends at once and the test shows that the button hides even when there is
    /// nothing to send.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public async Task Log_upload_posts_each_log_file_to_the_dev_server_and_hides_its_button(bool current, bool previous)
    {
        var (host, scene) = await Screen();
        using var _ = host;
        var data = host.PersistentDataPath;
        var logs = LogUploadEndpoint.LogFolder(_bed!.Content.Server.Settings);
        LumoLoginController.LogServerUrl = _bed.Content.Server.BaseAddress.ToString().TrimEnd('/');
        // Holds the expected contents, and its length is also the number of uploads to wait for.
        var texts = new List<string>();
        if (current)
        {
            texts.Add("current run\n");
            File.WriteAllText(Path.Combine(data, "Player.log"), texts[^1]);
        }
        if (previous)
        {
            texts.Add("previous run\n");
            File.WriteAllText(Path.Combine(data, "Player-prev.log"), texts[^1]);
        }
        // Success is visible only as a log message, so the filter is set to let the Info level
        // through.
        Log.FilterLevel = LogLevel.Info;
        var successes = 0;
        var heard = new List<string>();
        Log.MessageLogged += (text, _, _) =>
        {
            heard.Add(text);
            // The message names Player.log whichever file was sent, so with both files present the
            // same text has to be heard twice.
            successes += text == "Player.log上传成功" ? 1 : 0;
        };

        host.Click(scene.Upload);
        // Catches the timeout so that the assertion below can fail with the whole log in its
        // message.
        var timedOut = Record.Exception(() => host.StepUntil(() => successes == texts.Count, TimeSpan.FromSeconds(30)));
        Assert.True(timedOut == null, $"{successes} of {texts.Count} uploads reported success; the log said: {string.Join(" | ", heard)}");

        Assert.False(scene.Upload.SceneObject.ActiveSelf);
        // The server's folder may not exist when nothing was posted. Contents are compared in
        // sorted order, so neither the stored file names nor the order of arrival matters.
        var stored = Directory.Exists(logs) ? Directory.GetFiles(logs).Select(File.ReadAllText).Order().ToList() : [];
        Assert.Equal(texts.Order().ToList(), stored);
    }

    [Fact]
    public async Task The_engines_own_open_log_file_uploads_and_a_refused_post_surfaces_as_an_exception()
    {
        var (host, scene) = await Screen(writeLogFile: true);
        using var _ = host;
        Log.Error("a line worth sending");
        // Port 1 on the loopback address is expected to have no listener, so the connection is
        // refused quickly.
        LumoLoginController.LogServerUrl = "http://127.0.0.1:1";
        var exceptions = new List<string>();
        Log.MessageLogged += (text, _, level) =>
        {
            if (level == LogLevel.Exception)
            {
                exceptions.Add(text);
            }
        };

        host.Click(scene.Upload);
        // Only this upload's failure counts: a task left over from an earlier test may report into this engine too.
        host.StepUntil(() => exceptions.Exists(e => e.StartsWith(nameof(RequestFailedException), StringComparison.Ordinal)), TimeSpan.FromSeconds(10));

        Assert.False(scene.Upload.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Destroying the screen must detach it from the static updater, which outlives it. The size
    /// request then has to complete with no receiver in the slot, and the repair button must have
    /// no listener left.
    /// </summary>
    [Fact]
    public async Task A_destroyed_start_screen_leaves_the_progress_slot_empty()
    {
        var (host, scene) = await Screen();
        using var _ = host;

        EngineObject.Destroy(scene.Login.SceneObject);
        host.Step();

        Assert.Null(HotFixUpdater.updateAssetsSignalForUI);
        host.Run(() => HotFixUpdater.GetTotalSizeForUpdatableAsset(22));
        Assert.Equal(0, scene.Repair.ListenerCount);
    }
}
