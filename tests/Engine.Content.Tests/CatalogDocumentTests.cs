/*
 * Checks which catalog documents CatalogDocument.Open accepts and how a catalog answers once open.
 * The first theory varies the envelope around a correctly signed body, the second signs bodies
 * that are wrong in themselves, and the last test reads a reordered body with escaped names. Each
 * test makes a fresh Ed25519 key, signs the exact body bytes and opens the document with the
 * matching public key, so a refusal comes from the shape under test. Refusals are
 * ContentExceptions, matched by a fragment of their message.
 */
using System.Text;
using NSec.Cryptography;

namespace Gildmere.Engine.Content.Tests;

using Key = NSec.Cryptography.Key;

/// <summary>The envelope of a catalog file: only a signed body object inside one JSON object, and nothing around it, passes.</summary>
public sealed class CatalogDocumentTests
{
    /// <summary>
    /// $SIG and $BODY stand for the base64 signature and the signed body text, and a null refusal
    /// means the document must open. The signature covers the body alone, so an extra member beside
    /// it does no harm. In the last case a second, unsigned body follows the signed one, and the
    /// document must be refused rather than either body picked.
    /// </summary>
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
        // The body goes in as the same UTF-8 text that was signed; a single changed byte would
        // break the signature and hide what the case is about.
        var document = Encoding.UTF8.GetBytes(shape.Replace("$SIG", signature, StringComparison.Ordinal)
            .Replace("$BODY", Encoding.UTF8.GetString(body), StringComparison.Ordinal));
        if (refusal == null)
        {
            Assert.Equal(3, Open(document, key).Version);
            return;
        }
        Assert.Contains(refusal, Assert.Throws<ContentException>(() => Open(document, key)).Message);
    }

    /// <summary>
    /// Sixteen hex digits four times over make the 64 lower-case digits that a bundle hash must
    /// have.
    /// </summary>
    private const string Hash = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";
    private const string Bundle = "{\"name\":\"bundles/b_" + Hash + ".bundle\",\"length\":10,\"sha256\":\"" + Hash + "\"}";
    /// <summary>
    /// Names the same bundle as the Bundle constant, so the key resolves when $B is listed and
    /// dangles when the bundle list is empty.
    /// </summary>
    private const string GameKey = "{\"key\":\"Game.dll\",\"bundle\":\"bundles/b_" + Hash + ".bundle\",\"entry\":\"Game.dll.bytes\"}";

    /// <summary>
    /// Every body here carries a valid signature, so the refusal has to come from reading the body.
    /// Several cases leave out the version and are still expected to fail on their bundles or keys.
    /// The hash that starts with ABCDEF has the right 64 digits, so its upper-case letters are its
    /// one fault.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"code\",\"version\":\"3\"}", "has a malformed body")]
    [InlineData("{\"id\":\"code\",\"version\":-1}", "has a negative version -1")]
    [InlineData("{\"id\":\"data\",\"version\":1}", "was expected, but the signed body names 'data'")]
    [InlineData("{\"id\":\"code\",\"bundles\":{}}", "has a malformed body: \"bundles\" is not a list")]
    [InlineData("{\"id\":\"code\",\"bundles\":[7]}", "has a malformed body: a bundle is not an object")]
    [InlineData("{\"id\":\"code\",\"bundles\":[{\"name\":7}]}", "has a malformed body")]
    [InlineData("{\"id\":\"code\",\"bundles\":[$B,$B]}", "lists the bundle 'bundles/b_" + Hash + ".bundle' twice")]
    [InlineData("{\"id\":\"code\",\"bundles\":[{\"name\":\"bundles/b_" + Hash + ".bundle\",\"length\":-4,\"sha256\":\"" + Hash + "\"}]}", "the negative length -4")]
    [InlineData("{\"id\":\"code\",\"bundles\":[{\"name\":\"bundles/b_" + Hash + ".bundle\",\"length\":4,\"sha256\":\"" + "ABCDEF0123456789abcdef0123456789abcdef0123456789abcdef0123456789" + "\"}]}", "64 lower-case hex digits were expected")]
    [InlineData("{\"id\":\"code\",\"bundles\":[$B],\"keys\":[{\"key\":\"Game.dll\",\"bundle\":\"bundles/b_" + Hash + ".bundle\"}]}", "has a content key without a name or an entry")]
    [InlineData("{\"id\":\"code\",\"bundles\":[$B],\"keys\":[$K,$K]}", "lists the content key 'Game.dll' twice")]
    [InlineData("{\"id\":\"code\",\"bundles\":[],\"keys\":[$K]}", "places the key 'Game.dll' in the bundle 'bundles/b_" + Hash + ".bundle', which it does not list")]
    public void A_signed_body_of_the_wrong_form_is_refused_with_what_is_wrong(string body, string refusal)
    {
        using var key = Key.Create(SignatureAlgorithm.Ed25519);
        // The placeholders are filled in before signing, so the signature covers the final text.
        var document = Signed(body.Replace("$B", Bundle, StringComparison.Ordinal).Replace("$K", GameKey, StringComparison.Ordinal), key);

        Assert.Contains(refusal, Assert.Throws<ContentException>(() => Open(document, key)).Message);
    }

    [Fact]
    public void Names_that_the_writer_escapes_read_back_whole_and_members_may_come_in_any_order()
    {
        using var key = Key.Create(SignatureAlgorithm.Ed25519);
        var name = "bundles/b_" + Hash + ".bundle";
        // The writer escapes non-ASCII text and '+'; the keys here also come before the bundles, with members unknown to this reader.
        var written = CatalogDocument.SerializeBody(new CatalogBody
        {
            Id = "code",
            Version = 2,
            Bundles = [new BundleInfo { Name = name, Length = 10, Sha256 = Hash }],
            Keys = [new ContentLocation { Key = "Assets/ゲーム+データ.json", Bundle = name, Entry = "データ.json" }, new ContentLocation { Key = "Game.dll", Bundle = name, Entry = "Game.dll.bytes" }],
        });
        using var parsed = System.Text.Json.JsonDocument.Parse(written);
        var root = parsed.RootElement;
        var reordered = $"{{\"keys\":{root.GetProperty("keys").GetRawText()},\"extra\":{{\"a\":[1,2]}},\"id\":\"code\",\"version\":2,\"bundles\":{root.GetProperty("bundles").GetRawText()}}}";
        Assert.Contains("\\u30B2", reordered, StringComparison.Ordinal);

        var catalog = Open(Signed(reordered, key), key);

        var found = catalog.FindKey("Assets/ゲーム+データ.json");
        Assert.Equal((0, "データ.json", "Assets/ゲーム+データ.json"), (found, catalog.Entry(found), catalog.KeyName(found)));
        Assert.Equal(1, catalog.FindKey("Game.dll"));
        // Lookup needs the whole key, so the same name without its extension is not found. A lone
        // surrogate has no valid UTF-8 form and must also answer -1 instead of throwing.
        Assert.Equal(-1, catalog.FindKey("Assets/ゲーム+データ"));
        Assert.Equal(-1, catalog.FindKey("\uD800"));
        var bundle = catalog.Bundle(catalog.BundleOf(found));
        Assert.Equal((name, 10L, Hash), (bundle.Name, bundle.Length, bundle.Sha256));
        Assert.Equal(["Assets/ゲーム+データ.json", "Game.dll"], catalog.KeyNames());
    }

    private static byte[] Signed(string body, Key key)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        return CatalogDocument.Compose(bytes, SignatureAlgorithm.Ed25519.Sign(key, bytes));
    }

    /// <summary>
    /// The hash passed in is computed from the document itself, so it matches in each test and no
    /// refusal here stems from a wrong hash. The expected id is "code", which is why a body that
    /// names "data" is refused.
    /// </summary>
    private static CachedCatalog Open(byte[] document, Key key) => CatalogDocument.Open(document, key.PublicKey, "code", CatalogDocument.Sha256Hex(document));
}
