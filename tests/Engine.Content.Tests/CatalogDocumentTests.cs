using System.Text;
using NSec.Cryptography;

namespace Gildmere.Engine.Content.Tests;

using Key = NSec.Cryptography.Key;

/// <summary>The envelope of a catalog file: only a signed body object inside one JSON object, and nothing around it, passes.</summary>
public sealed class CatalogDocumentTests
{
    [Theory]
    [InlineData("{\"signature\":\"$SIG\",\"body\":$BODY}", null)]
    [InlineData("{\"other\":[1,{\"a\":2}],\"signature\":\"$SIG\",\"body\":$BODY}", null)]
    [InlineData("{\"signature\":\"$SIG\",\"body\":$BODY", "is not valid JSON")]
    [InlineData("{\"signature\":\"$SIG\",\"body\":$BODY} {}", "is not valid JSON")]
    [InlineData("[\"$SIG\",$BODY]", "must be an object with a \"signature\" text and a \"body\" object")]
    [InlineData("{\"body\":$BODY}", "must be an object with a \"signature\" text and a \"body\" object")]
    [InlineData("{\"signature\":7,\"body\":$BODY}", "must be an object with a \"signature\" text and a \"body\" object")]
    [InlineData("{\"signature\":\"$SIG\",\"body\":[$BODY]}", "must be an object with a \"signature\" text and a \"body\" object")]
    [InlineData("{\"signature\":\"$SIG\",\"body\":$BODY,\"body\":{\"id\":\"code\",\"version\":9}}", "is not signed with the content key")]
    public void Only_a_signed_body_in_a_plain_envelope_verifies(string shape, string? refusal)
    {
        using var key = Key.Create(SignatureAlgorithm.Ed25519);
        var body = CatalogDocument.SerializeBody(new CatalogBody { Id = "code", Version = 3 });
        var signature = Convert.ToBase64String(SignatureAlgorithm.Ed25519.Sign(key, body));
        var document = Encoding.UTF8.GetBytes(shape.Replace("$SIG", signature, StringComparison.Ordinal)
            .Replace("$BODY", Encoding.UTF8.GetString(body), StringComparison.Ordinal));
        if (refusal == null)
        {
            Assert.Equal(3, CatalogDocument.Verify(document, key.PublicKey, "code").Version);
            return;
        }
        Assert.Contains(refusal, Assert.Throws<ContentException>(() => CatalogDocument.Verify(document, key.PublicKey, "code")).Message);
    }
}
