using Gildmere.Engine.Core;

namespace Gildmere.Sdk.Platform.Tests;

/// <summary>A device that cannot write its files (disk full, a file where its folder should be) answers, and ends nothing.</summary>
public sealed class DeviceWriteFailureTests : IDisposable
{
    private readonly string _folder = DeviceFixture.NewFolder();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Writes_that_fail_are_reported_in_the_answers_and_logged_once_per_file()
    {
        Directory.CreateDirectory(_folder);
        // Every write of the device goes beneath this name, which is a file: each one fails as on a full disk.
        File.WriteAllText(Path.Combine(_folder, SdkDevice.FolderName), "in the way");
        using var run = new DeviceFixture(_folder);
        var errors = new List<string>();
        Log.MessageLogged += (text, _, level) =>
        {
            if (level >= LogLevel.Error)
            {
                errors.Add(text);
            }
        };

        var login = new RecordingCallback();
        run.Plugin.CallStatic("login", login, null);
        var answer = login.Next();
        var status = new RecordingCallback();
        run.Plugin.CallStatic("link", "fb", status);
        var linked = status.Next();
        run.Plugin.CallStatic("pushEvent", "Dov_Err", """{"text":"boom"}""");
        run.Plugin.CallStatic("pushEvent", "Dov_Err", """{"text":"again"}""");

        Assert.Equal(0, answer.Ret);
        Assert.StartsWith("could not save state.json: ", answer.Msg, StringComparison.Ordinal);
        Assert.Equal(0, linked.Ret);
        // The device still works from memory.
        Assert.Equal("""["fb"]""", run.Plugin.CallStaticText("getLinkedList"));
        Assert.Single(errors, e => e.Contains("could not save events.log", StringComparison.Ordinal));
        Assert.True(errors.Count(e => e.Contains("could not save state.json", StringComparison.Ordinal)) <= 1);
    }
}
