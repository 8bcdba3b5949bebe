using System.Text;

namespace Gildmere.Engine.Content.Tests;

public sealed class TextAssetTests
{
    [Theory]
    [InlineData("\uFEFF{\"contentVersion\":1}", "{\"contentVersion\":1}")]
    [InlineData("{\"contentVersion\":1}", "{\"contentVersion\":1}")]
    [InlineData("\uFEFF\uFEFFtwo marks", "\uFEFFtwo marks")]
    [InlineData("a mark \uFEFF inside stays", "a mark \uFEFF inside stays")]
    [InlineData("\uFEFF", "")]
    public void The_text_drops_one_leading_byte_order_mark_and_the_bytes_keep_it(string saved, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(saved);

        var asset = new TextAsset("GameInfo.json", bytes);

        Assert.Equal(text, asset.Text);
        Assert.Equal(bytes, asset.Bytes);
    }
}
