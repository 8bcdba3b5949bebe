using System.Globalization;

namespace Gildmere.DevServer;

/// <summary>
/// The client's log upload: a POST of plain text to the server's root. Each upload becomes one new file
/// under the data folder's "logs"; a body above <see cref="MaxBytes"/> is refused with 413 and not stored.
/// </summary>
public static class LogUploadEndpoint
{
    public const string Route = "/";
    public const string FolderName = "logs";
    public const int MaxBytes = 4 * 1024 * 1024;

    public static void Map(WebApplication app, DevServerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(settings);
        var folder = LogFolder(settings);
        app.MapPost(Route, (Func<HttpContext, Task<IResult>>)(context => StoreAsync(context, folder)));
    }

    public static string LogFolder(DevServerSettings settings) => Path.Combine(settings.ResolvedDataDir, FolderName);

    private static async Task<IResult> StoreAsync(HttpContext context, string folder)
    {
        if (context.Request.ContentLength > MaxBytes)
        {
            return TooLarge();
        }
        var body = await ReadLimitedAsync(context.Request.Body, context.RequestAborted);
        if (body == null)
        {
            return TooLarge();
        }
        Directory.CreateDirectory(folder);
        // The name is ours alone: nothing the client sends reaches the path.
        var name = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}-{Guid.NewGuid():N}.log");
        var path = Path.Combine(folder, name);
        var temporary = path + ".part";
        await File.WriteAllBytesAsync(temporary, body, context.RequestAborted);
        File.Move(temporary, path);
        return Results.Text("stored " + name);
    }

    // Null when the body is longer than the limit; reads at most one byte past it.
    private static async Task<byte[]?> ReadLimitedAsync(Stream body, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await body.ReadAsync(chunk, token)) > 0)
        {
            if (buffer.Length + read > MaxBytes)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static IResult TooLarge() =>
        Results.Text($"A log upload may hold at most {MaxBytes} bytes.", statusCode: StatusCodes.Status413PayloadTooLarge);
}
