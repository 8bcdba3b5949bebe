/*
 * Checks what the --server and --data-dir flags mean for the embedded server: whether it is
 * wanted, and which data folder, port and routes its settings get, without starting a host.
 */
namespace Gildmere.Desktop.Tests;

public sealed class EmbeddedServerOptionsTests
{
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--server", "embedded" }, true)]
    [InlineData(new[] { "--server", "NONE" }, false)]
    public void Server_flag_chooses_the_embedded_server(string[] args, bool embedded) =>
        Assert.Equal(embedded, DesktopOptions.Parse(args).EmbeddedServer);

    [Theory]
    [InlineData("remote")]
    [InlineData("--headless")]
    public void A_bad_server_mode_names_the_flag(string value)
    {
        // "--headless" is a valid flag elsewhere, but directly after --server it must neither pass
        // as a mode nor leave the value quietly missing.
        var error = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--server", value]));
        Assert.Contains("--server", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_embedded_server_keeps_its_state_in_the_hosts_data_folder()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "gildmere-desktop-" + Guid.NewGuid().ToString("N"));
        var settings = DesktopApp.EmbeddedServerSettings(DesktopOptions.Parse(["--data-dir", dataDir]));
        Assert.Equal(Path.Combine(dataDir, "devserver"), settings.ResolvedDataDir);
        Assert.Equal(7878, settings.Port);
        Assert.Equal(["google"], settings.WebConfig.Routes);
    }
}
