/*
 * Drives the launcher's start on a headless host, from creation to the call into downloaded game
 * code, and checks what the player sees and what is logged. A test takes its bed from Bed,
 * publishes content there if it needs any, and gets a host and a scene from bed.Run. It then steps
 * frames until a condition holds and answers the message box by clicking its buttons. Log,
 * Application and HotFixUpdater are static, so a host is disposed before the next run on the same
 * bed begins.
 */
using System.Globalization;
using System.Reflection;
using System.Reflection.Emit;
using App;
using Gildmere.Client.Launcher;
using Gildmere.ContentBuilder;
using Gildmere.Engine.Core;
using Gildmere.Engine.Input;
using Gildmere.Engine.Services;

namespace Gildmere.Client.Tests.Launcher;

public sealed class AppLauncherTests : IAsyncLifetime
{
    /// <summary>
    /// The offer text is the download size followed by this tail, so a test can cut the tail off to
    /// check the size, or put an expected size in front of it.
    /// </summary>
    private const string OfferSuffix = "のデータをダウンロードします。\n※Wi-Fi環境でのダウンロードを推奨します。";
    private LauncherBed? _bed;
    /// <summary>
    /// The field initialiser runs before the constructor body, so this holds the culture from
    /// before the switch to the invariant one.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public AppLauncherTests()
    {
        // Sizes are formatted with the current culture. A culture with a decimal comma would give
        // "1,50MB", which the size pattern with its literal point would not match.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }

    public Task InitializeAsync() => Task.CompletedTask;

    // The test framework ends each test through this, which stops the bed's dev server and removes its folders.
    public async Task DisposeAsync()
    {
        CultureInfo.CurrentCulture = _culture;
        // The bed is null when a test failed before Bed finished starting it. The culture is put
        // back before this check, so that happens either way.
        if (_bed != null)
        {
            await _bed.DisposeAsync();
        }
    }

    /// <summary>
    /// Keeps the bed in the field so that DisposeAsync can reach it. Call it once per test: a
    /// second call would overwrite the field and leave the first bed running. With failFirst at 3,
    /// the first three configuration requests fail.
    /// </summary>
    private async Task<LauncherBed> Bed(int failFirst = 0)
    {
        _bed = await LauncherBed.StartAsync(failFirst);
        return _bed;
    }

    [Fact]
    public async Task A_first_run_offers_the_download_with_its_size_then_loads_and_starts_the_game_code()
    {
        var bed = await Bed();
        bed.PublishSampleGame();
        var (host, scene) = bed.Run();
        using (host)
        {
            // Checked before any frame is stepped: creation alone sets these. With the filter at
            // Error, a test that reads Info entries has to lower it after Run.
            Assert.Equal(LogLevel.Error, Log.FilterLevel);
            Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
            Assert.True(Application.RunInBackground);
            Assert.True(scene.Login.SceneObject.ActiveSelf);
            Assert.False(scene.Box.Shown);

            host.StepUntil(() => scene.Box.Shown);

            Assert.True(scene.Sound.ActiveSelf);
            Assert.True(scene.Progress.SceneObject.ActiveSelf);
            Assert.True(scene.Repair.SceneObject.ActiveSelf);
            Assert.True(scene.Box.OnlyOk.SceneObject.ActiveSelf);
            Assert.False(scene.Box.Cancel.SceneObject.ActiveSelf);
            Assert.EndsWith(OfferSuffix, scene.Box.Content.Text, StringComparison.Ordinal);
            // Cuts the tail by its length from the end, so a text such as "1.50MB" plus the tail
            // leaves "1.50MB" for the pattern.
            var size = scene.Box.Content.Text[..^OfferSuffix.Length];
            Assert.Matches(@"^\d+\.\d\d(KB|MB)$", size);
            Assert.True(scene.Launcher.SceneObject.SurvivesSceneLoads);
            // The value 100 belongs to the finished size step, not to the download, which waits
            // for the click below.
            Assert.Equal(("アップデートリソースファイルサイズの確認完了！", 100f), (scene.Caption.Text, scene.Progress.Value));
            Assert.False(bed.GameStarted);

            host.Click(scene.Box.OnlyOk);
            host.StepUntil(() => bed.GameStarted);

            Assert.Equal("ダウンロード終了しました。インストール完了までお待ちください。", scene.Caption.Text);
            Assert.Empty(bed.Failures);
            // The finished download has cleared the stored catalog list. A list left behind would
            // bring the offer back in the second run.
            Assert.Equal(string.Empty, bed.Content.StoredSetting());
        }

        // The next start finds everything on the device: no offer, straight to the game code.
        (host, scene) = bed.Run();
        using (host)
        {
            host.StepUntil(() => bed.GameStarted);

            Assert.False(scene.Box.Shown);
            Assert.True(scene.Repair.SceneObject.ActiveSelf);
            Assert.Empty(bed.Failures);
        }
    }

    /// <summary>
    /// One byte is the smallest size that must still bring the offer, so this guards the boundary
    /// between nothing to download and something.
    /// </summary>
    [Fact]
    public async Task A_pending_download_of_a_single_byte_is_offered_and_then_downloaded()
    {
        var bed = await Bed();
        bed.PublishSampleGame();
        var (host, scene) = bed.Run();
        using (host)
        {
            host.StepUntil(() => scene.Box.Shown);
            host.Click(scene.Box.OnlyOk);
            host.StepUntil(() => bed.GameStarted);
        }

        // The next release adds exactly one byte of content to what the device holds.
        bed.Content.AddRawBundle(bed.PublishSampleGame(version: 2), "one-byte", [42]);
        (host, scene) = bed.Run();
        using (host)
        {
            host.StepUntil(() => scene.Box.Shown);

            // The size is exactly 1 because the sample game's bundles, published again as version
            // 2, are already on the device and are not counted a second time.
            Assert.Equal(HotFixUpdater.GetSizeStr(1) + OfferSuffix, scene.Box.Content.Text);
            Assert.False(bed.GameStarted);
            host.Click(scene.Box.OnlyOk);
            host.StepUntil(() => bed.GameStarted);
            Assert.Empty(bed.Failures);
        }
    }

    [Fact]
    public async Task Without_a_network_at_creation_the_box_says_so_and_nothing_else_ever_starts()
    {
        var bed = await Bed();
        bed.PublishSampleGame();
        var (host, scene) = bed.Run(Reachability.None);
        using (host)
        {
            host.Step();

            Assert.True(scene.Box.Shown);
            Assert.Equal("ネットワークでエラーが発生しました。ネットワークの接続状況をご確認ください。", scene.Box.Content.Text);
            Assert.True(scene.Box.OnlyOk.SceneObject.ActiveSelf);
            // A launcher created without a network does not register its handler for failed
            // requests. With a network the handler is there before the first frame, as the next
            // test checks.
            Assert.Null(WebServerConfig.onFailed);

            // A network that returns later must not revive this start, so 30 frames pass with the
            // sound and the progress bar still off.
            host.Context.App.Reachability = Reachability.LocalNetwork;
            host.Step(30);
            Assert.False(scene.Sound.ActiveSelf);
            Assert.False(scene.Progress.SceneObject.ActiveSelf);

            // The only button of this box asks to quit; it does not try again.
            host.Click(scene.Box.OnlyOk);
            Assert.True(Application.IsQuitRequested);
        }
    }

    [Fact]
    public async Task A_network_lost_before_the_first_frame_holds_the_start_until_it_comes_back()
    {
        var bed = await Bed();
        bed.PublishSampleGame();
        var (host, scene) = bed.Run();
        using (host)
        {
            // The network was there at creation, so the launcher took its normal path. The loss
            // comes after that but before the first step, which makes this a wait and not the
            // error box of the previous test.
            Assert.NotNull(WebServerConfig.onFailed);
            host.Context.App.Reachability = Reachability.None;
            host.Step(30);
            Assert.False(scene.Sound.ActiveSelf);
            Assert.False(scene.Box.Shown);

            // Carrier data counts as a network as much as the local one does, so the held start
            // goes on.
            host.Context.App.Reachability = Reachability.CarrierData;
            host.StepUntil(() => scene.Box.Shown);
            // The network goes and returns with no frame between, while the offer is open. The
            // single "Showcase" object at the end shows that this did not run the start a second
            // time.
            host.Context.App.Reachability = Reachability.None;
            host.Context.App.Reachability = Reachability.LocalNetwork;
            host.Click(scene.Box.OnlyOk);
            host.StepUntil(() => bed.GameStarted);

            Assert.Single(host.Context.World.Objects, o => o.Name == "Showcase");
        }
    }

    [Fact]
    public async Task Three_failed_configuration_requests_answered_OK_bring_three_questions_then_the_start_goes_on()
    {
        var bed = await Bed(failFirst: 3);
        bed.PublishSampleGame();
        var (host, scene) = bed.Run();
        using (host)
        {
            // Each OK sends another request. Requests one to three fail and bring the question,
            // and the fourth succeeds, so the next box is the download offer.
            for (var i = 0; i < 3; i++)
            {
                host.StepUntil(() => scene.Box.Shown);
                Assert.Equal("通信エラー、リトライしますか？", scene.Box.Content.Text);
                Assert.True(scene.Box.Ok.SceneObject.ActiveSelf);
                // The sound is switched on after the configuration step, so it being off shows
                // that the start is still held there.
                Assert.False(scene.Sound.ActiveSelf);
                host.Click(scene.Box.Ok);
                Assert.False(Application.IsQuitRequested);
            }

            host.StepUntil(() => scene.Box.Shown);
            Assert.EndsWith(OfferSuffix, scene.Box.Content.Text, StringComparison.Ordinal);
            // One entry per failed request proves three separate failures. Without this count, a
            // box that stayed open could pass the loop three times.
            Assert.Equal(3, bed.LogEntries.Count(l => l.Text.StartsWith("请求异常：", StringComparison.Ordinal)));
            Assert.False(Application.IsQuitRequested);
        }
    }

    [Fact]
    public async Task Cancel_on_the_retry_question_asks_to_quit_and_the_start_goes_on_all_the_same()
    {
        var bed = await Bed(failFirst: 1);
        bed.PublishSampleGame();
        var (host, scene) = bed.Run();
        using (host)
        {
            host.StepUntil(() => scene.Box.Shown);
            host.Click(scene.Box.Cancel);

            // Quitting is only a request here: the host keeps stepping, which lets the test see
            // that Cancel releases the start instead of holding it.
            Assert.True(Application.IsQuitRequested);
            // No configuration arrived, so the content root stays the compiled-in one that nothing serves.
            host.StepUntil(() => scene.Sound.ActiveSelf);
            Assert.True(scene.Progress.SceneObject.ActiveSelf);
            Assert.Contains(bed.LogEntries, l => l.Text == "WebServer数据为空！");
        }
    }

    [Fact]
    public async Task A_game_assembly_without_the_entry_type_is_loaded_and_nothing_is_called_or_reported()
    {
        var bed = await Bed();
        // The content builder's own assembly serves as a valid image that has no Core.GameManager
        // type, so loading succeeds and only the lookup of the entry type finds nothing.
        bed.PublishGame(File.ReadAllBytes(typeof(Gildmere.ContentBuilder.ContentPublisher).Assembly.Location));
        var (host, scene) = bed.Run();
        using (host)
        {
            host.StepUntil(() => scene.Box.Shown);
            host.Click(scene.Box.OnlyOk);
            // GameStarted never turns true here, so the caption marks the end of the download. The
            // ten frames after it give a late load or failure time to show.
            host.StepUntil(() => scene.Caption.Text == "ダウンロード終了しました。インストール完了までお待ちください。");
            host.Step(10);

            Assert.False(bed.GameStarted);
            Assert.Empty(bed.Failures);
            Assert.True(scene.Login.SceneObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public async Task An_entry_point_that_is_not_static_ends_the_start_with_an_exception_entry()
    {
        var bed = await Bed();
        bed.PublishGame(GameCodeWithInstanceEntryPoint());
        var (host, scene) = bed.Run();
        using (host)
        {
            host.StepUntil(() => scene.Box.Shown);
            host.Click(scene.Box.OnlyOk);
            host.StepUntil(() => bed.LogEntries.Any(l => l.Level == LogLevel.Exception));

            // Exactly one entry is expected, so the failure is neither swallowed nor reported
            // twice. Its text starts with the exception's type name.
            var entry = Assert.Single(bed.LogEntries, l => l.Level == LogLevel.Exception);
            Assert.StartsWith("TargetException: Expected Core.GameManager.GameStart to be a static method, found an instance method.", entry.Text, StringComparison.Ordinal);
            Assert.False(bed.GameStarted);
            Assert.False(scene.Box.Shown);
        }
    }

    [Fact]
    public async Task Bytes_that_are_no_assembly_end_the_start_with_an_exception_entry_and_no_box()
    {
        var bed = await Bed();
        // The four bytes are published and signed like real code, so the download succeeds and the
        // failure comes only when they are loaded as an assembly. Refused metadata images, by
        // contrast, do not stop the start.
        bed.PublishGame([1, 2, 3, 4]);
        var (host, scene) = bed.Run();
        using (host)
        {
            host.StepUntil(() => scene.Box.Shown);
            host.Click(scene.Box.OnlyOk);
            host.StepUntil(() => bed.LogEntries.Any(l => l.Level == LogLevel.Exception));

            Assert.Contains(bed.LogEntries, l => l.Level == LogLevel.Exception && l.Text.StartsWith(nameof(BadImageFormatException), StringComparison.Ordinal));
            Assert.False(scene.Box.Shown);
            Assert.False(bed.GameStarted);
        }
    }

    [Fact]
    public async Task The_code_loading_logs_each_name_in_list_order_and_refused_metadata_does_not_stop_it()
    {
        var bed = await Bed();
        // One real image of a framework assembly; the others are no assemblies, are refused, and the game still starts.
        var framework = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        PublishCode(bed, name => name == "System.Runtime.dll" ? File.ReadAllBytes(Path.Combine(framework, name)) : [1, 2, 3]);
        var (host, scene) = bed.Run();
        using (host)
        {
            // The launcher has set the filter to Error by now, which would keep the Info entries
            // checked below out of the log. The change must come after Run and before the code
            // loading.
            Log.FilterLevel = LogLevel.Info;
            host.StepUntil(() => scene.Box.Shown);
            host.Click(scene.Box.OnlyOk);
            host.StepUntil(() => bed.GameStarted);

            string[] expected =
            [
                "准备加载元数据程序集...",
                .. AOTGenericReferences.PatchedAOTAssemblyList.Select(name => $"加载元数据程序集:{name}. ret:{(name == "System.Runtime.dll" ? "Success" : "NotPortableExecutable")}"),
                "加载元数据程序集完成!",
                "准备加载Gildmere.Runtime.dll.bytes...",
                "加载Gildmere.Runtime.dll.bytes完成!",
                "加载Gildmere.Runtime.dll完成!",
                "准备调用Core.GameManager.GameStart()...",
                "GameStart",
                "调用Core.GameManager.GameStart()完成!",
            ];
            // Keeps the expected texts and any metadata line, whatever its result. A metadata line
            // with an unexpected name or result therefore stays in and fails the comparison, while
            // unrelated entries drop out.
            Assert.Equal(expected, bed.LogEntries.Select(l => l.Text).Where(t => expected.Contains(t) || t.StartsWith("加载元数据程序集:", StringComparison.Ordinal)));
            Assert.Empty(bed.Failures);
        }
    }

    [Fact]
    public async Task A_metadata_asset_that_cannot_be_loaded_ends_the_code_loading_at_its_name()
    {
        var bed = await Bed();
        // Index 3 is the fourth name, so three names come before it and must be loaded first.
        var missing = AOTGenericReferences.PatchedAOTAssemblyList[3];
        PublishCode(bed, name => name == missing ? null : [1, 2, 3]);
        var (host, scene) = bed.Run();
        using (host)
        {
            Log.FilterLevel = LogLevel.Info;
            host.StepUntil(() => scene.Box.Shown);
            host.Click(scene.Box.OnlyOk);
            host.StepUntil(() => bed.LogEntries.Any(l => l.Level == LogLevel.Exception));
            host.Step(5);

            // The prefix matches the result line of each metadata image and the completion lines
            // of the game assembly, but not the lines that announce a step, which begin with other
            // characters. Equality with the first three names thus also shows that the game
            // assembly was not reached.
            var loading = bed.LogEntries.Where(l => l.Level == LogLevel.Info && l.Text.StartsWith("加载", StringComparison.Ordinal)).Select(l => l.Text);
            Assert.Equal(AOTGenericReferences.PatchedAOTAssemblyList.Take(3).Select(name => $"加载元数据程序集:{name}. ret:NotPortableExecutable"), loading);
            var failure = Assert.Single(bed.LogEntries, l => l.Level == LogLevel.Exception);
            // The failure names the missing key in quotes, so the log tells which asset stopped
            // the loading.
            Assert.Contains($"'{missing}'", failure.Text, StringComparison.Ordinal);
            Assert.False(bed.GameStarted);
            Assert.False(scene.Box.Shown);
        }
    }

    // The sample game code with the metadata images that image() gives; a name it answers null for is left out.
    private static void PublishCode(LauncherBed bed, Func<string, byte[]?> image)
    {
        // The key is the assembly name and the entry adds ".bytes", so "System.Runtime.dll" is
        // stored as "System.Runtime.dll.bytes". The real game assembly goes last and is there
        // whatever image() answers.
        var entries = AOTGenericReferences.PatchedAOTAssemblyList
            .Select(name => (name, bytes: image(name)))
            .Where(e => e.bytes != null)
            .Select(e => new BundleEntry(e.name, e.name + ".bytes", e.bytes!))
            .Append(new BundleEntry("Gildmere.Runtime.dll", "Gildmere.Runtime.dll.bytes", File.ReadAllBytes(LauncherBed.GameCodeAssembly)))
            .ToList();
        bed.Content.PublishEntries("code", 1, "game", entries);
    }

    [Fact]
    public async Task A_failing_size_step_ends_the_start_before_the_repair_button_is_shown()
    {
        var bed = await Bed();
        // Nothing published: the catalog cannot be fetched.
        var (host, scene) = bed.Run();
        using (host)
        {
            host.StepUntil(() => bed.LogEntries.Any(l => l.Level == LogLevel.Exception));

            // The progress bar comes up before the size step and the repair button only after it,
            // so this pair of states places the failure between the two.
            Assert.True(scene.Progress.SceneObject.ActiveSelf);
            Assert.False(scene.Repair.SceneObject.ActiveSelf);
            Assert.False(scene.Box.Shown);
        }
    }

    [Fact]
    public async Task The_back_key_over_the_offer_replaces_it_so_its_download_never_starts()
    {
        var bed = await Bed();
        bed.PublishSampleGame();
        var (host, scene) = bed.Run();
        using (host)
        {
            host.StepUntil(() => scene.Box.Shown);
            host.PressKey(Key.Escape);
            // The quit question takes over the same box, so the Cancel click below answers it and
            // not the offer.
            Assert.Equal("ゲームを終了しますか", scene.Box.Content.Text);

            host.Click(scene.Box.Cancel);
            host.Step(30);

            // DownloadAssets puts a cancellation source here as it starts, so null shows that it
            // was not called during the 30 frames.
            Assert.Null(HotFixUpdater.DownLoadCts);
            Assert.False(bed.GameStarted);
            Assert.False(Application.IsQuitRequested);
        }
    }

    // Game code whose Core.GameManager declares a public GameStart without static: a plain mistake of a game developer.
    private static byte[] GameCodeWithInstanceEntryPoint()
    {
        // The image carries the game assembly's name, and the type below the entry type's full
        // name, so the launcher's lookup succeeds and only the missing static modifier is at
        // fault.
        var name = new AssemblyName("Gildmere.Runtime");
        // This builder can write its assembly to a stream, unlike one that only runs in memory.
        // The second argument is the core library that the built types refer to.
        var assembly = new PersistedAssemblyBuilder(name, typeof(object).Assembly);
        var type = assembly.DefineDynamicModule(name.Name!).DefineType("Core.GameManager", TypeAttributes.Public);
        type.DefineDefaultConstructor(MethodAttributes.Public);
        var gameStart = type.DefineMethod("GameStart", MethodAttributes.Public, typeof(void), Type.EmptyTypes);
        // A lone return is the smallest valid body for a void method without parameters.
        gameStart.GetILGenerator().Emit(OpCodes.Ret);
        // The type has to be completed before the assembly is saved.
        type.CreateType();
        using var image = new MemoryStream();
        assembly.Save(image);
        return image.ToArray();
    }
}
