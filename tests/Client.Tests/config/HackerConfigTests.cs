using App;
using Gildmere.Engine.Core;
using Gildmere.Engine.Services;

namespace Gildmere.Client.Tests.Config;

public sealed class HackerConfigTests
{
    private const string FullFile = """{"logServerIpPort":"log.test:9001","webServerIpPort":"web.test:9002","cdnUrl":"http://cdn.test/root/5","GM":true,"extra":1}""";

    [Theory]
    [InlineData(Platform.Android, false)]
    [InlineData(Platform.IPhonePlayer, false)]
    [InlineData(Platform.WindowsPlayer, true)]
    [InlineData(Platform.WindowsEditor, true)]
    public void Reads_the_file_from_the_platforms_folder(Platform platform, bool streamingAssets)
    {
        using var bed = new ConfigBed(platform);
        ConfigBed.WriteOverride(streamingAssets ? bed.StreamingAssets : bed.PersistentData, FullFile);

        bed.ReadOverride();

        Assert.Equal([("正在启用测试文件：\r" + FullFile, LogLevel.Error)], bed.Entries);
        Assert.True(HackerConfig.IsValid());
        Assert.Equal("log.test:9001", HackerConfig.GetLogServerIpPort());
        Assert.Equal("web.test:9002", HackerConfig.GetWebServerIpPort());
        Assert.Equal("http://cdn.test/root/5", HackerConfig.GetCdnUrl());
        Assert.True(HackerConfig.EnableGm());
    }

    [Theory]
    [InlineData(Platform.Android)]
    [InlineData(Platform.IPhonePlayer)]
    [InlineData(Platform.WindowsPlayer)]
    [InlineData(Platform.WindowsEditor)]
    public void A_file_in_the_other_folder_is_not_read(Platform platform)
    {
        using var bed = new ConfigBed(platform);
        var phone = platform is Platform.Android or Platform.IPhonePlayer;
        ConfigBed.WriteOverride(phone ? bed.StreamingAssets : bed.PersistentData, FullFile);

        bed.ReadOverride();

        Assert.Empty(bed.Entries);
        Assert.False(HackerConfig.IsValid());
    }

    [Theory]
    [InlineData(Platform.LinuxPlayer)]
    [InlineData(Platform.LinuxEditor)]
    [InlineData(Platform.MacPlayer)]
    [InlineData(Platform.MacEditor)]
    public void Another_platform_logs_its_name_and_reads_nothing(Platform platform)
    {
        using var bed = new ConfigBed(platform);
        ConfigBed.WriteOverride(bed.PersistentData, FullFile);
        ConfigBed.WriteOverride(bed.StreamingAssets, FullFile);

        bed.ReadOverride();

        Assert.Equal([("当前平台错误：" + platform, LogLevel.Error)], bed.Entries);
        Assert.False(HackerConfig.IsValid());
        Assert.Null(HackerConfig.GetCdnUrl());
    }

    [Fact]
    public void Text_that_is_not_json_is_logged_and_dropped_and_an_earlier_read_stays()
    {
        using var bed = new ConfigBed();
        ConfigBed.WriteOverride(bed.PersistentData, "GM = true");
        bed.ReadOverride();
        Assert.Equal(["正在启用测试文件：\rGM = true"], bed.Lines);
        Assert.False(HackerConfig.IsValid());

        ConfigBed.WriteOverride(bed.PersistentData, FullFile);
        bed.ReadOverride();
        ConfigBed.WriteOverride(bed.PersistentData, "[1, 2");
        bed.ReadOverride();

        Assert.Equal("正在启用测试文件：\r[1, 2", bed.Lines.Last());
        Assert.True(HackerConfig.IsValid());
        Assert.Equal("web.test:9002", HackerConfig.GetWebServerIpPort());
    }

    [Fact]
    public void A_file_with_only_gm_switches_gm_on_and_offers_no_addresses()
    {
        using var bed = new ConfigBed();
        ConfigBed.WriteOverride(bed.PersistentData, """{"GM":true}""");

        bed.ReadOverride();

        Assert.True(HackerConfig.IsValid());
        Assert.True(HackerConfig.EnableGm());
        Assert.Null(HackerConfig.GetWebServerIpPort());
        Assert.Null(HackerConfig.GetLogServerIpPort());
        Assert.Null(HackerConfig.GetCdnUrl());
    }

    [Fact]
    public void No_file_leaves_every_getter_empty_and_logs_nothing()
    {
        using var bed = new ConfigBed();

        bed.ReadOverride();

        Assert.Empty(bed.Entries);
        Assert.False(HackerConfig.IsValid());
        Assert.False(HackerConfig.EnableGm());
        Assert.Null(HackerConfig.GetWebServerIpPort());
        Assert.Null(HackerConfig.GetLogServerIpPort());
        Assert.Null(HackerConfig.GetCdnUrl());
    }
}
