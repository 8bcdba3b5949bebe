using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Gildmere.EndToEnd.Tests;

// The gem scene as the player drove it: the view dragged, a gem dragged and spun, and its pictures with the
// flares on and off, checked against where the driver found the bulbs, the gems and the panel on the screen.
public sealed partial class StartUpTests
{
    private void AssertGemScene(DesktopRun run)
    {
        // The drag tilted the view (the steady turn never tilts it) and turned it faster than the steady
        // 10° per second alone.
        var (before, start) = Orbit(run, "orbit-before");
        var (after, end) = Orbit(run, "orbit-after");
        var tilt = Turn(after.X - before.X);
        var yaw = Turn(after.Y - before.Y);
        Assert.True(tilt < -0.3f, $"an upward drag tilted the view by {tilt}°");
        Assert.True(yaw > 15 * (end - start), $"the view turned by {yaw}° in {end - start:0.00} s");

        // The gem followed the pointer at its depth and spins; the view held still while the gem was held.
        var pressed = Assert.Single(run.All("gem-before")).Split('|');
        var held = Assert.Single(run.All("gem-held")).Split('|');
        Assert.Equal(pressed[0], held[0]);
        var (from, gem, pointer) = (Vec(pressed[1]), Vec(held[1]), Vec(held[2]));
        Assert.True(Vector2.Distance(new(from.X + 30, from.Y - 60), new(pointer.X, pointer.Y)) < 0.01f, $"the pointer went from {from} to {pointer}");
        Assert.True(Vector2.Distance(new(gem.X, gem.Y), new(pointer.X, pointer.Y)) < 2, $"the gem is at {gem} on the screen, the pointer at {pointer}");
        Assert.Equal(from.Z, gem.Z, 2);
        var spin = Vec(Assert.Single(run.All("gem-after")));
        Assert.True(spin.Length() > 0.1f, $"the pressed gem spins at {spin} rad/s");
        Assert.Equal("Effects: [F] Flares off   [L] Flares layer 2 off   [M] Tonemapping on", Assert.Single(run.All("noflares")));

        var flared = ScreenImage.Load(Path.Combine(Shots, "showcase-1.png"));
        var plain = ScreenImage.Load(Path.Combine(Shots, "showcase-1-noflares.png"));
        var flaredPlaces = Places("showcase-1");
        var plainPlaces = Places("showcase-1-noflares");
        AssertFlares(plain, flared, plainPlaces, flaredPlaces);
        AssertPanel(flared, flaredPlaces, "showcase-1", 0.45);
        AssertPanel(plain, plainPlaces, "showcase-1-noflares", 0.85);

        // The gem is drawn facet by facet in many colours (what it bends of the room and the sky), and so is its
        // image in the mirror below it.
        var (centre, radius, image) = plainPlaces.Gems[0];
        var facets = Colours(plain, centre, radius * 0.6f);
        var mirrored = Colours(plain, image, radius * 0.5f);
        Assert.True(facets >= 20, $"{facets} colours on the gem");
        Assert.True(mirrored >= 10, $"{mirrored} colours on the gem's image in the mirror");
    }

    // Around every bulb in clear view, the arms of the star a flare draws: bright with the flares on, and not
    // with them off, each picture against the bulbs where they were when it was taken.
    private static void AssertFlares(ScreenImage plain, ScreenImage flared, ShotPlaces plainPlaces, ShotPlaces flaredPlaces)
    {
        var on = flaredPlaces.Bulbs.Where(b => InClearView(b, flaredPlaces)).Select(b => Arms(flared, b)).ToList();
        var off = plainPlaces.Bulbs.Where(b => InClearView(b, plainPlaces)).Select(b => Arms(plain, b)).ToList();
        Assert.NotEmpty(on);
        Assert.NotEmpty(off);
        Assert.True(on.Min() > 200, $"flare arms with the flares on: {string.Join(", ", on)}");
        Assert.True(off.Max() < 180, $"beside the bulbs with the flares off: {string.Join(", ", off)}");
    }

    // The panel shows the close-up camera's picture: the two agree texel by texel (their brightness correlates),
    // through the tonemapping and the glow that lie over the panel.
    private void AssertPanel(ScreenImage shot, ShotPlaces places, string name, double least)
    {
        var (topLeft, bottomRight) = places.Panel!.Value;
        var closeUp = ScreenImage.Load(Path.Combine(Shots, name + "-closeup.png"));
        var pairs = new List<(double Shown, double Own)>();
        for (var j = 0; j < 14; j++)
        {
            for (var i = 0; i < 24; i++)
            {
                // Inside the panel's frame.
                var u = 0.05f + 0.9f * (i + 0.5f) / 24;
                var v = 0.05f + 0.9f * (j + 0.5f) / 14;
                var shown = shot[(int)(topLeft.X + u * (bottomRight.X - topLeft.X)), (int)(topLeft.Y + v * (bottomRight.Y - topLeft.Y))];
                var own = closeUp[(int)(u * closeUp.Width), (int)(v * closeUp.Height)];
                pairs.Add((ScreenImage.Luminance(shown), ScreenImage.Luminance(own)));
            }
        }
        var correlation = Correlation(pairs);
        Assert.True(correlation > least, $"the panel of {name} and the close-up camera's picture correlate by {correlation:0.000}");
    }

    // In front of the camera, with its arms on the screen, below the hints and clear of the panel.
    private static bool InClearView(Vector3 bulb, ShotPlaces places) =>
        bulb.Z > 0 && bulb.X is > 80 and < 1200 && bulb.Y is > 185 and < 600
        && !(places.Panel is { } panel && bulb.X > panel.TopLeft.X - 40 && bulb.Y > panel.TopLeft.Y - 40);

    // The mean brightness 16 to 40 pixels away from the point, left, right, up and down.
    private static double Arms(ScreenImage shot, Vector3 point)
    {
        var sum = 0;
        var count = 0;
        for (var d = 16; d <= 40; d += 4)
        {
            foreach (var (dx, dy) in new[] { (d, 0), (-d, 0), (0, d), (0, -d) })
            {
                var x = Math.Clamp((int)point.X + dx, 0, shot.Width - 1);
                var y = Math.Clamp((int)point.Y + dy, 0, shot.Height - 1);
                sum += ScreenImage.Luminance(shot[x, y]);
                count++;
            }
        }
        return sum / (double)count;
    }

    // How many colours, at 32 levels a channel, the disc holds.
    private static int Colours(ScreenImage shot, Vector3 centre, float radius)
    {
        var colours = new HashSet<int>();
        for (var y = (int)(centre.Y - radius); y <= centre.Y + radius; y++)
        {
            for (var x = (int)(centre.X - radius); x <= centre.X + radius; x++)
            {
                if (Vector2.Distance(new(x, y), new(centre.X, centre.Y)) <= radius && x >= 0 && y >= 0 && x < shot.Width && y < shot.Height)
                {
                    Color c = shot[x, y];
                    colours.Add((c.R / 8 << 10) | (c.G / 8 << 5) | (c.B / 8));
                }
            }
        }
        return colours.Count;
    }

    private static double Correlation(List<(double A, double B)> pairs)
    {
        var (ma, mb) = (pairs.Average(p => p.A), pairs.Average(p => p.B));
        var cov = pairs.Sum(p => (p.A - ma) * (p.B - mb));
        var va = pairs.Sum(p => (p.A - ma) * (p.A - ma));
        var vb = pairs.Sum(p => (p.B - mb) * (p.B - mb));
        return cov / Math.Sqrt(va * vb);
    }

    private static (Vector3 Euler, double Seconds) Orbit(DesktopRun run, string kind)
    {
        var parts = Assert.Single(run.All(kind)).Split('|');
        return (Vec(parts[0]), double.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    // An angle read back in [0, 360) as the signed turn it stands for.
    private static float Turn(float degrees) => ((degrees % 360) + 540) % 360 - 180;

    private static Vector3 Vec(string text)
    {
        var v = text.Split(',').Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0);
    }

    // What the driver wrote beside a screenshot: screen points in pixels from the top left, z the distance in front.
    private ShotPlaces Places(string shot)
    {
        var bulbs = new List<Vector3>();
        var gems = new List<(Vector3, float, Vector3)>();
        (Vector3, Vector3)? panel = null;
        foreach (var line in File.ReadAllLines(Path.Combine(Shots, shot + ".txt")))
        {
            var parts = line.Split(' ');
            switch (parts[0])
            {
                case "bulb":
                    bulbs.Add(Vec(parts[1]));
                    break;
                case "gem":
                    gems.Add((Vec(parts[1]), float.Parse(parts[2], CultureInfo.InvariantCulture), Vec(parts[3])));
                    break;
                case "panel":
                    panel = (Vec(parts[1]), Vec(parts[2]));
                    break;
            }
        }
        return new ShotPlaces(bulbs, gems, panel);
    }

    private sealed record ShotPlaces(IReadOnlyList<Vector3> Bulbs, IReadOnlyList<(Vector3 Centre, float Radius, Vector3 Image)> Gems, (Vector3 TopLeft, Vector3 BottomRight)? Panel);
}
