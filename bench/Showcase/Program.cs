using System.Globalization;
using Core.Showcase;
using Core.Showcase.Scenes;
using Gildmere.Client.Sdk;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Raylib;
using Gildmere.Engine.Scene;
using Gildmere.Sdk.Platform;
using Gildmere.ShowcaseBench;
using RL = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

// The showcase as the game code opens it (the director with its hints, the emulated SDK), at 1280 × 720 on the
// OpenGL device with the UI overlay, frames back to back with no pacing. Each round takes every case
// in turn, starting one case later each round so that none always runs on a warmer machine: the scene opened,
// half a second of frames to settle, then --seconds of frames measured. The baseline is the showcase frame with
// an empty scene (a camera clearing the screen under the hints).
//
//   dotnet bench/Showcase/bin/Release/net10.0/Gildmere.ShowcaseBench.dll [--rounds N] [--seconds S] [--shots DIR]
const int Width = 1280;
const int Height = 720;

var rounds = 5;
var seconds = 3.0;
string? shots = null;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--rounds":
            rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--seconds":
            seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--shots":
            shots = args[i + 1];
            break;
        default:
            Console.Error.WriteLine($"Unknown option {args[i]}; expected --rounds, --seconds or --shots.");
            return 2;
    }
}

RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.InitWindow(Width, Height, "showcase bench");
if (!RL.IsWindowReady())
{
    Console.Error.WriteLine("No window could be opened: is a display (or Xvfb) available?");
    return 1;
}
try
{
    using var device = new GlDevice();
    using var font = TextFont.Load(TextFont.DefaultPath);
    var options = new EngineOptions
    {
        ScreenWidth = Width,
        ScreenHeight = Height,
        WriteLogFile = false,
        StartupAssemblies = [typeof(EngineContext).Assembly, typeof(ZephSDK).Assembly],
    };
    using var host = new HeadlessHost(options, new HostServices(new RaylibUiResources(font), GraphicsDevice: device));
    SdkPlatform.Install(host.Context);
    var gems = new GemMirrorScene();
    var range = new WeaponRangeScene();
    var simple = new SimpleScene();
    var empty = new EmptyScene();
    var director = ShowcaseDirector.Open([gems, range, simple, empty]);
    var input = host.Context.Input;
    var clock = new FrameClock(host);

    Case[] cases =
    [
        new("empty showcase frame", "empty", () => director.OpenScene(empty)),
        // As it opens: tonemapping, flares on both layers, the mirror, the gems and the close-up on its panel.
        new("gems on a mirror", "gems", () => director.OpenScene(gems)),
        // The same without the render feature: what the tonemapping and its two flare layers cost.
        new("gems, no tonemapping", "gems-plain", () =>
        {
            director.OpenScene(gems);
            gems.Tonemap!.IsActive = false;
        }),
        new("weapon range, firing", "range-firing", () =>
        {
            director.OpenScene(range);
            // Aimed at the middle plate, the button going down in a frame of its own: both weapons fire.
            var plate = SceneObject.Find(WeaponRangeScene.PlateNames[1])!;
            var aim = range.Camera!.WorldToScreenPoint(plate.Transform.Position);
            input.SetPointer(new System.Numerics.Vector2(aim.X, aim.Y));
            clock.Frame();
            input.SetPrimaryHeld(true);
        }),
        new("simple scene", "simple", () => director.OpenScene(simple)),
        new("simple scene, flares", "simple-flares", () =>
        {
            director.OpenScene(simple);
            simple.Flares!.Enabled = true;
            simple.Flares.Flares = true;
        }),
        new("simple scene, tinted", "simple-tinted", () =>
        {
            director.OpenScene(simple);
            simple.Tint!.Enabled = true;
        }),
    ];

    Console.WriteLine($"{device.Renderer}, OpenGL {device.Major}.{device.Minor}, {Width} × {Height}, {rounds} rounds of {seconds:0.#} s per case");
    Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {File.ReadAllText("/proc/loadavg").Trim()}");
    var times = cases.Select(_ => new List<double>()).ToArray();
    var frames = new List<double>();
    for (var round = 0; round < rounds; round++)
    {
        for (var k = 0; k < cases.Length; k++)
        {
            var index = (k + round) % cases.Length;
            var run = cases[index];
            input.SetPrimaryHeld(false);
            clock.Frame();
            run.Open();
            clock.Run(0.5, frames);
            if (round == 0 && shots != null)
            {
                clock.Frame(Path.Combine(shots, "bench-" + run.Shot + ".png"));
            }
            frames.Clear();
            clock.Run(seconds, frames);
            times[index].Add(Median(frames));
        }
    }
    input.SetPrimaryHeld(false);
    Console.WriteLine($"load average after: {File.ReadAllText("/proc/loadavg").Trim()}");
    Console.WriteLine("case                   | median ms | each round's median ms         | fps  | × empty frame (median of rounds)");
    for (var i = 0; i < cases.Length; i++)
    {
        var median = Median(times[i]);
        var each = string.Join(" ", times[i].Select(t => t.ToString("0.0", CultureInfo.InvariantCulture)));
        // Each round's figure over the same round's empty frame: the machine's drift between rounds cancels out.
        var ratio = Median(times[i].Select((t, round) => t / times[0][round]));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{cases[i].Name,-22} | {median,9:0.00} | {each,-30} | {1000 / median,4:0} | {ratio,5:0.00}"));
    }
    Console.WriteLine("the last round of the range: " + range.Tally!.Text);
    return 0;
}
finally
{
    RL.CloseWindow();
}

static double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}
