/*
 * Tests the two steps of HotFixUpdater: sizing what a device still has to download, and
 * downloading it. The steps are linked by the keys that the first returns and by a list of changed
 * catalogs stored on the device, which the size step writes and a completed download clears.
 * Several runs on one ContentBed share its data folder, so a test plays an application restart by
 * disposing one host and creating the next. The reports sent to the progress slot are recorded in
 * order and compared with the expected captions.
 */
using System.Globalization;
using Gildmere.Client.Launcher;
using Gildmere.Engine.Content;
using Gildmere.Engine.Data;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Tasks;

namespace Gildmere.Client.Tests.Launcher;

public sealed class HotFixUpdaterTests : IAsyncLifetime
{
    private ContentBed _bed = null!;
    private readonly List<(string Caption, float Value)> _reports = [];
    private CultureInfo _culture = null!;

    public async Task InitializeAsync()
    {
        _culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // The device's settings name both catalogs, so a test on this bed has to publish both for
        // the size step to succeed.
        _bed = await ContentBed.StartAsync(catalogs: ["code", "data"]);
    }

    public async Task DisposeAsync()
    {
        CultureInfo.CurrentCulture = _culture;
        await _bed.DisposeAsync();
    }

    /// <summary>
    /// Creating the host resets the client's statics, so the progress slot has to be filled after
    /// it. Clearing the reports leaves just those of the new run.
    /// </summary>
    private HeadlessHost Run()
    {
        var host = _bed.Host();
        _reports.Clear();
        HotFixUpdater.updateAssetsSignalForUI = (caption, value) => _reports.Add((caption, value));
        return host;
    }

    /// <summary>
    /// Takes the expected captions from the updater's own texts, with the same 22 that the steps
    /// are given, so tests check which caption is reported and not its wording.
    /// </summary>
    private static string Ja(int key) => HotFixUpdater.GetL10N(22, key);

    /// <summary>
    /// Null keys mean that there was nothing to look up, while an empty list means that the
    /// catalogs were looked up and held no keys.
    /// </summary>
    private static (long Size, IReadOnlyList<string>? Keys) Size(HeadlessHost host) =>
        host.Run(() => HotFixUpdater.GetTotalSizeForUpdatableAsset(22));

    [Fact]
    public void A_first_run_stores_the_changed_catalogs_then_sizes_their_keys_with_every_report()
    {
        _bed.Publish("code", 1, ("Game.dll", 3000), ("Meta.dll", 2000));
        _bed.Publish("data", 1, ("Info.json", 500));
        using var host = Run();

        var (size, keys) = Size(host);

        Assert.Equal(["Game.dll", "Meta.dll", "Info.json"], keys);
        // The assets total 3000 + 2000 + 500 = 5500 bytes. Each of the three bundles may add up to
        // 1024 bytes of packing, so the upper limit is 8572.
        Assert.InRange(size, 5500, 5500 + 3 * 1024);
        Assert.Equal([(Ja(1), 0f), (Ja(2), 30f), (Ja(3), 50f), (Ja(4), 80f), (Ja(5), 100f)], _reports);
        // The list is stored before any download, which is what lets a later run resume.
        Assert.Equal("{\"catalogs\":[\"code\",\"data\"]}", _bed.StoredSetting());
    }

    [Fact]
    public void Nothing_changed_and_nothing_stored_ends_early_with_nothing_to_download()
    {
        _bed.Publish("code", 1, ("Game.dll", 3000));
        _bed.Publish("data", 1, ("Info.json", 500));
        using (var host = Run())
        {
            // The first run goes through both steps, so the second finds current catalogs and no
            // stored list. It then jumps from the second caption straight to the final one.
            var (_, keys) = Size(host);
            host.Run(() => HotFixUpdater.DownloadAssets(22, keys));
        }
        Assert.Equal(string.Empty, _bed.StoredSetting());

        using (var host = Run())
        {
            var (size, keys) = Size(host);

            Assert.Equal(0, size);
            Assert.Null(keys);
            Assert.Equal([(Ja(1), 0f), (Ja(2), 30f), (Ja(8), 100f)], _reports);
            Assert.Equal(string.Empty, _bed.StoredSetting());
        }
    }

    [Fact]
    public void A_run_that_stopped_during_the_download_offers_the_rest_again_from_the_stored_list()
    {
        _bed.Publish("code", 1, ("Game.dll", 40_000));
        _bed.Publish("data", 1, ("Info.json", 500));
        // The first run only sizes and never downloads. Its catalogs are already current for the
        // second run, which therefore finds no change and gets its keys from the stored list, with
        // the same size as before.
        long first;
        using (var host = Run())
        {
            (first, _) = Size(host);
        }

        using (var host = Run())
        {
            var (size, keys) = Size(host);

            Assert.Equal(first, size);
            Assert.Equal(["Game.dll", "Info.json"], keys);
            Assert.Equal([(Ja(1), 0f), (Ja(2), 30f), (Ja(3), 50f), (Ja(4), 80f), (Ja(5), 100f)], _reports);
            Assert.Equal("{\"catalogs\":[\"code\",\"data\"]}", _bed.StoredSetting());
        }
    }

    [Fact]
    public void A_new_change_replaces_the_stored_list_rather_than_adding_to_it()
    {
        _bed.Publish("code", 1, ("Game.dll", 1000));
        _bed.Publish("data", 1, ("Info.json", 500));
        using (var host = Run())
        {
            var (_, keys) = Size(host);
            host.Run(() => HotFixUpdater.DownloadAssets(22, keys));
        }
        // Only "data" changes, so the list becomes ["data"]. This run does not download, so the
        // entry is still stored when "code" changes next, and it must then give way to ["code"]
        // instead of growing to two names.
        _bed.Publish("data", 2, ("Info.json", 700));
        using (var host = Run())
        {
            Size(host);
        }
        Assert.Equal("{\"catalogs\":[\"data\"]}", _bed.StoredSetting());

        _bed.Publish("code", 2, ("Game.dll", 1200));
        using (var host = Run())
        {
            var (_, keys) = Size(host);

            Assert.Equal("{\"catalogs\":[\"code\"]}", _bed.StoredSetting());
            Assert.Equal(["Game.dll"], keys);
        }
    }

    [Fact]
    public void Catalogs_without_keys_size_nothing_and_the_stored_list_stays()
    {
        _bed.PublishEntries("code", 1, "empty", []);
        _bed.PublishEntries("data", 1, "empty", []);
        using var host = Run();

        var (size, keys) = Size(host);

        Assert.Equal(0, size);
        // Empty and not null: the catalogs did change, they just list nothing. No download
        // follows, so the stored list is still there.
        Assert.Empty(keys!);
        Assert.Equal("{\"catalogs\":[\"code\",\"data\"]}", _bed.StoredSetting());
    }

    [Fact]
    public void A_key_that_two_catalogs_list_is_passed_twice()
    {
        _bed.Publish("code", 1, ("Shared.dll", 1000), ("Game.dll", 1000));
        _bed.Publish("data", 1, ("Shared.dll", 1000));
        using var host = Run();

        var (_, keys) = Size(host);

        // Keys follow the order of the catalogs and of the assets within them, and duplicates are
        // not merged.
        Assert.Equal(["Shared.dll", "Game.dll", "Shared.dll"], keys);
    }

    [Fact]
    public async Task A_download_reports_each_frame_then_completes_and_forgets_the_stored_list()
    {
        // At 16,384 bytes a slice, a bundle of a little over 60,000 bytes goes through in four
        // slices, which leaves frames in which partial progress can be reported.
        const int Slice = 16 * 1024;
        await using var slow = await ContentBed.StartAsync(catalogs: ["code"]);
        slow.Publish("code", 1, ("Game.dll", 60_000));
        using var line = new MeteredLine();
        using var host = slow.Host(transport: line);
        var reports = new List<(string Caption, float Value)>();
        HotFixUpdater.updateAssetsSignalForUI = (caption, value) => reports.Add((caption, value));
        var (size, keys) = host.Run(() => HotFixUpdater.GetTotalSizeForUpdatableAsset(22));
        // Drops the reports of the size step, so that the first one left is the start of the
        // download.
        reports.Clear();

        host.Run(async () =>
        {
            // The task is kept and awaited only after the loop. Awaiting it here would wait for
            // bytes that the loop has yet to let through.
            var download = HotFixUpdater.DownloadAssets(22, keys);
            // The bundle comes a slice at a time with a frame after each, however fast the machine is.
            for (long sent = 0; sent < size; sent += Slice)
            {
                // The last slice is cut to what remains, so the amounts let through add up to
                // exactly the size.
                await line.LetThroughAsync(Math.Min(Slice, size - sent));
                await FrameTasks.NextFrame();
            }
            await download;
        });

        Assert.Equal((Ja(6), 0f), reports[0]);
        Assert.Equal((Ja(8), 100f), reports[^1]);
        var progress = reports.Skip(1).SkipLast(1).ToList();
        Assert.True(progress.Count >= 3, $"expected a report per frame of the download, got {progress.Count}");
        Assert.All(progress, r => Assert.StartsWith("ダウンロード中...(", r.Caption, StringComparison.Ordinal));
        Assert.EndsWith("/" + HotFixUpdater.GetSizeStr(size) + ")。ゲームを閉じないでください。", progress[^1].Caption, StringComparison.Ordinal);
        // Pairs each report with the next one: progress may stand still between frames but must
        // not go back.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First.Value <= p.Second.Value));
        Assert.Contains(progress, r => r.Value is > 0 and < 100);
        Assert.Equal(string.Empty, slow.StoredSetting());
        // The source stays in place after completion, so a non-null value does not mean that a
        // download is running.
        Assert.NotNull(HotFixUpdater.DownLoadCts);
    }

    [Fact]
    public void A_download_already_on_the_device_reports_only_its_start_and_its_end()
    {
        _bed.Publish("code", 1, ("Game.dll", 2000));
        _bed.Publish("data", 1, ("Info.json", 500));
        using var host = Run();
        var (_, keys) = Size(host);
        host.Run(() => HotFixUpdater.DownloadAssets(22, keys));
        _reports.Clear();

        // The keys are the same, but the bundles are now on the device, so no progress report
        // comes between the first and the last.
        host.Run(() => HotFixUpdater.DownloadAssets(22, keys));

        Assert.Equal([(Ja(6), 0f), (Ja(8), 100f)], _reports);
    }

    [Fact]
    public async Task A_cancelled_download_ends_at_the_next_frame_without_completion_and_keeps_the_stored_list()
    {
        await using var slow = await ContentBed.StartAsync(throttleKbps: 400, catalogs: ["code"]);
        slow.Publish("code", 1, ("Game.dll", 200_000));
        using var host = slow.Host();
        var reports = new List<(string Caption, float Value)>();
        var (_, keys) = host.Run(() => HotFixUpdater.GetTotalSizeForUpdatableAsset(22));
        // The slot is filled after the size step, so only reports of the download are counted.
        HotFixUpdater.updateAssetsSignalForUI = (caption, value) => reports.Add((caption, value));

        // Started outside host.Run, so the test itself decides when frames pass. The call has
        // already put its cancellation source in place when it returns, which the next line relies
        // on.
        var download = HotFixUpdater.DownloadAssets(22, keys);
        var first = HotFixUpdater.DownLoadCts!;
        host.StepUntil(() => reports.Count >= 3);
        first.Cancel();
        // No frame passes between the cancel and this count, so any later report would come from a
        // download that ignored the cancel.
        var before = reports.Count;
        host.StepUntil(() => download.IsCompleted);

        // Cancelling ends the task normally instead of throwing, so a caller cannot tell from the
        // task alone that the download is incomplete. The missing final caption and the kept list
        // show it.
        Assert.True(download.IsCompletedSuccessfully);
        Assert.Equal(before, reports.Count);
        Assert.DoesNotContain(reports, r => r.Caption == Ja(8));
        Assert.Equal("{\"catalogs\":[\"code\"]}", slow.StoredSetting());

        // The next download puts a fresh source in place and leaves the cancelled one as it was.
        var again = HotFixUpdater.DownloadAssets(22, keys);
        Assert.NotSame(first, HotFixUpdater.DownLoadCts);
        Assert.False(HotFixUpdater.DownLoadCts!.IsCancellationRequested);
        host.StepUntil(() => again.IsCompleted);
        Assert.Equal(string.Empty, slow.StoredSetting());
    }

    [Fact]
    public void Without_a_progress_slot_the_steps_run_the_same()
    {
        _bed.Publish("code", 1, ("Game.dll", 2000));
        _bed.Publish("data", 1, ("Info.json", 500));
        // Uses the bed's host directly because Run would fill the progress slot.
        using var host = _bed.Host();

        var (size, keys) = Size(host);
        host.Run(() => HotFixUpdater.DownloadAssets(22, keys));

        Assert.True(size > 2500);
        Assert.Equal(string.Empty, _bed.StoredSetting());
    }

    [Fact]
    public void A_stored_list_that_is_not_json_fails_the_size_step()
    {
        _bed.Publish("code", 1, ("Game.dll", 2000));
        _bed.Publish("data", 1, ("Info.json", 500));
        using (var host = Run())
        {
            // Completing a first run leaves the catalogs current, so the second run finds no
            // change and turns to the stored list, which is where the broken text is read.
            var (_, keys) = Size(host);
            host.Run(() => HotFixUpdater.DownloadAssets(22, keys));
        }
        using (var host = Run())
        {
            Preferences.SetString("DownloadCatalogs", "{not json");

            Assert.ThrowsAny<System.Text.Json.JsonException>(() => Size(host));
            Assert.Equal([(Ja(1), 0f), (Ja(2), 30f)], _reports);
        }
    }

    [Fact]
    public void A_failing_content_operation_fails_the_step_at_its_await()
    {
        _bed.Publish("code", 1, ("Game.dll", 2000));
        using var host = Run();
        // The "data" catalog the settings name was never published.

        Assert.ThrowsAny<ContentException>(() => Size(host));
        // The reports stop after the second caption, and no final one is sent for a failed step.
        Assert.Equal([(Ja(1), 0f), (Ja(2), 30f)], _reports);
    }
}
