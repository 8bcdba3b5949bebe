using System.Text;
using System.Text.Json;
using NSec.Cryptography;

namespace Gildmere.Engine.Content;

/// <summary>
/// A catalog file: one JSON object {"signature": base64, "body": {...}} whose Ed25519 signature covers the exact
/// bytes of the body as they stand in the file, so no re-serialisation can change what was signed.
/// </summary>
public static class CatalogDocument
{
    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = false };

    /// <summary>
    /// Checks a catalog file (its signature, its id and the form of every bundle and key) and reads it into the form
    /// the system keeps; raises <see cref="ContentException"/>. <paramref name="fileHash"/> is the file's SHA-256.
    /// </summary>
    internal static CachedCatalog Open(ReadOnlySpan<byte> document, PublicKey publicKey, string expectedId, string fileHash)
    {
        ArgumentNullException.ThrowIfNull(publicKey);
        var (signatureText, bodyStart, bodyLength) = ReadEnvelope(document, expectedId);
        if (signatureText == null || bodyLength == 0)
        {
            throw new ContentException($"Catalog '{expectedId}' must be an object with a \"signature\" text and a \"body\" object.");
        }
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(signatureText);
        }
        catch (FormatException e)
        {
            throw new ContentException($"Catalog '{expectedId}' has a signature that is not base64.", e);
        }
        var signed = document.Slice(bodyStart, bodyLength);
        if (signature.Length != SignatureAlgorithm.Ed25519.SignatureSize
            || !SignatureAlgorithm.Ed25519.Verify(publicKey, signed, signature))
        {
            throw new ContentException($"Catalog '{expectedId}' is not signed with the content key in the settings; it was refused.");
        }
        return CatalogReader.Read(signed, expectedId, fileHash, Sha256Hex(signed));
    }

    // The envelope read with a plain reader, so that a large catalog is not held twice: the signature text, and
    // where the body object stands in the document (its exact bytes are what was signed).
    private static (string? Signature, int BodyStart, int BodyLength) ReadEnvelope(ReadOnlySpan<byte> document, string expectedId)
    {
        string? signature = null;
        int bodyStart = 0, bodyLength = 0;
        var reader = new Utf8JsonReader(document);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return (null, 0, 0);
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.ValueTextEquals("signature") ? 1 : reader.ValueTextEquals("body") ? 2 : 0;
                reader.Read();
                if (name == 1)
                {
                    signature = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                }
                else if (name == 2)
                {
                    bodyStart = (int)reader.TokenStartIndex;
                    var isObject = reader.TokenType == JsonTokenType.StartObject;
                    reader.Skip();
                    bodyLength = isObject ? (int)reader.BytesConsumed - bodyStart : 0;
                }
                else
                {
                    reader.Skip();
                }
            }
            // Nothing may follow the envelope.
            reader.Read();
        }
        catch (JsonException e)
        {
            throw new ContentException($"Catalog '{expectedId}' is not valid JSON: {e.Message}", e);
        }
        return (signature, bodyStart, bodyLength);
    }

    /// <summary>The compact JSON of a body, ready to be signed.</summary>
    public static byte[] SerializeBody(CatalogBody body) => JsonSerializer.SerializeToUtf8Bytes(body, s_json);

    /// <summary>Puts the signed body bytes and their signature into one catalog file.</summary>
    public static byte[] Compose(ReadOnlySpan<byte> bodyJson, ReadOnlySpan<byte> signature)
    {
        var head = Encoding.UTF8.GetBytes("{\"signature\":\"" + Convert.ToBase64String(signature) + "\",\"body\":");
        var result = new byte[head.Length + bodyJson.Length + 1];
        head.CopyTo(result, 0);
        bodyJson.CopyTo(result.AsSpan(head.Length));
        result[^1] = (byte)'}';
        return result;
    }

    /// <summary>Lower-case hex SHA-256, the form catalogs and hash files use.</summary>
    public static string Sha256Hex(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(data));
}
