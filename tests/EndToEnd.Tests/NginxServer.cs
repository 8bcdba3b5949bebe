using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Gildmere.EndToEnd.Tests;

/// <summary>
/// A stock nginx serving a folder as plain static files on a free loopback port, as a production CDN would:
/// one process of the current user, with its config, pid, logs and temp files all in a folder of its own.
/// Its access log says what each request was answered.
/// </summary>
internal sealed class NginxServer : IDisposable
{
    private static readonly string[] s_places = ["/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/local/nginx/sbin/nginx"];

    private readonly Process _process;
    private readonly string _folder;

    private NginxServer(Process process, string folder, int port)
    {
        _process = process;
        _folder = folder;
        BaseAddress = new Uri($"http://127.0.0.1:{port}/");
    }

    public Uri BaseAddress { get; }

    private string AccessLogPath => Path.Combine(_folder, "access.log");

    /// <summary>Starts nginx on <paramref name="root"/>, each connection sending at most <paramref name="bytesPerSecond"/>.</summary>
    public static async Task<NginxServer> StartAsync(string root, string folder, long bytesPerSecond)
    {
        var nginx = Find();
        Directory.CreateDirectory(Path.Combine(folder, "temp"));
        // A port another process takes between our probe and nginx's bind makes nginx exit; try another.
        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort();
            File.WriteAllText(Path.Combine(folder, "nginx.conf"), Config(root, folder, port, bytesPerSecond));
            var start = new ProcessStartInfo(nginx) { UseShellExecute = false, RedirectStandardError = true };
            foreach (var arg in new[] { "-p", folder, "-e", Path.Combine(folder, "error.log"), "-c", Path.Combine(folder, "nginx.conf") })
            {
                start.ArgumentList.Add(arg);
            }
            var process = Process.Start(start) ?? throw new InvalidOperationException($"{nginx} did not start.");
            var stderr = process.StandardError.ReadToEndAsync();
            if (await ListensAsync(process, port))
            {
                return new NginxServer(process, folder, port);
            }
            var stuck = !process.HasExited;
            if (stuck)
            {
                process.Kill();
            }
            await process.WaitForExitAsync();
            var log = File.Exists(Path.Combine(folder, "error.log")) ? File.ReadAllText(Path.Combine(folder, "error.log")) : string.Empty;
            var output = await stderr + log;
            var code = process.ExitCode;
            process.Dispose();
            if (!stuck && attempt < 3 && output.Contains("Address already in use", StringComparison.Ordinal))
            {
                continue;
            }
            throw new InvalidOperationException(stuck
                ? $"nginx was not serving on port {port} after 30 s:\n{output}"
                : $"nginx ended with code {code} instead of serving on port {port}:\n{output}");
        }
    }

    /// <summary>Each request answered so far that arrived at or after <paramref name="since"/>, in the order they ended.</summary>
    public IReadOnlyList<Request> Requests(DateTimeOffset since = default) => File.Exists(AccessLogPath)
        ? File.ReadAllLines(AccessLogPath).Select(Request.Parse).Where(r => r.Arrived >= since).ToList()
        : [];

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }

    private static string Find()
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "nginx"))
            .Concat(s_places)
            .FirstOrDefault(File.Exists);
        return path ?? throw new InvalidOperationException(
            "nginx is not installed, and these tests serve the content from it: install it with 'apt-get install nginx-light' (Debian), as .ci/run does.");
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    // nginx runs in the foreground as a single process, so it stays the current user's and one kill ends it;
    // every path it writes is in the folder, so it needs no system folder and touches no system config.
    private static string Config(string root, string folder, int port, long bytesPerSecond)
    {
        string Quoted(string path) => path.Contains('"', StringComparison.Ordinal) || path.Contains('\\', StringComparison.Ordinal)
            ? throw new ArgumentException($"nginx paths are quoted; expected a path without quotes or backslashes, found {path}")
            : "\"" + path + "\"";
        string In(string name) => Quoted(Path.Combine(folder, name));
        return string.Create(CultureInfo.InvariantCulture, $$"""
            daemon off;
            master_process off;
            pid {{In("nginx.pid")}};
            error_log {{In("error.log")}} warn;
            events { worker_connections 64; }
            http {
                types { application/json json; }
                default_type application/octet-stream;
                log_format cdn '$msec $request_time $status $request_method $uri $http_range $body_bytes_sent';
                access_log {{In("access.log")}} cdn;
                client_body_temp_path {{In("temp/body")}};
                proxy_temp_path {{In("temp/proxy")}};
                fastcgi_temp_path {{In("temp/fastcgi")}};
                uwsgi_temp_path {{In("temp/uwsgi")}};
                scgi_temp_path {{In("temp/scgi")}};
                sendfile on;
                server {
                    listen 127.0.0.1:{{port}};
                    root {{Quoted(root)}};
                    limit_rate {{bytesPerSecond}};
                    # Catalogs and hash files change with every publish; bundle names carry their hash.
                    location ~ \.(json|hash)$ { add_header Cache-Control no-cache; }
                }
            }
            """);
    }

    // nginx says nothing when it is ready: it is once its port takes connections.
    private static async Task<bool> ListensAsync(Process process, int port)
    {
        var deadline = Stopwatch.StartNew();
        while (!process.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            using var client = new TcpClient();
            try
            {
                await client.ConnectAsync(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }
        return false;
    }

    /// <summary>
    /// One line of the access log: when the request arrived, the answer's status, the path, the Range header
    /// ("-": none) and the body bytes sent. A request is logged when it ends, so one cut off by a killed client
    /// may be logged after the next client's first requests.
    /// </summary>
    public sealed record Request(DateTimeOffset Arrived, int Status, string Method, string Path, string Range, long BytesSent)
    {
        public static Request Parse(string line)
        {
            var f = line.Split(' ');
            if (f.Length != 7)
            {
                throw new FormatException($"Expected an access log line of 7 fields, found '{line}'.");
            }
            // $msec is when the line was written and $request_time how long the request took, both in seconds.
            var ended = decimal.Parse(f[0], CultureInfo.InvariantCulture);
            var took = decimal.Parse(f[1], CultureInfo.InvariantCulture);
            var arrived = DateTimeOffset.FromUnixTimeMilliseconds((long)((ended - took) * 1000));
            return new Request(arrived, int.Parse(f[2], CultureInfo.InvariantCulture), f[3], f[4], f[5], long.Parse(f[6], CultureInfo.InvariantCulture));
        }
    }
}
