using System.Numerics;
using Gildmere.Engine.Particles;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Raylib.Tests;

[Collection(GlCollection.Name)]
public sealed class ParticleDrawingGlTests(GlWindow window)
{
    private static readonly ColorF Night = new(0.04f, 0.05f, 0.1f, 1);

    [Fact]
    public void Additive_particles_are_round_spots_that_add_their_colour_weighted_by_alpha_so_overlaps_brighten()
    {
        window.Run((host, device) =>
        {
            var target = new RenderTexture(GlWindow.Width, GlWindow.Height, 24);
            GlScene.Camera(new Vector3(0, 0, -4), target, Night);
            // Two spots of radius 1 whose full inner halves overlap in the middle; each adds (0.25, 0.125, 0.0625) there.
            Still("left", new Vector3(-0.4f, 0, 0), new Vector4(0.5f, 0.25f, 0.125f, 0.5f), ParticleBlending.Additive, size: 2);
            Still("right", new Vector3(0.4f, 0, 0), new Vector4(0.5f, 0.25f, 0.125f, 0.5f), ParticleBlending.Additive, size: 2);
            // An alpha-blended spot below them mixes over the image instead: half its red, half the night.
            Still("over", new Vector3(0, -1.5f, 0), new Vector4(1, 0, 0, 0.5f), ParticleBlending.Alpha);

            host.Step();
            var pixels = Gpu.ReadPixels(target);
            GlWindow.Save("particles-additive-overlap", pixels, target.Width, target.Height);

            var once = new ColorF(Night.R + 0.25f, Night.G + 0.125f, Night.B + 0.0625f, 1);
            var twice = new ColorF(Night.R + 0.5f, Night.G + 0.25f, Night.B + 0.125f, 1);
            GlScene.Near(twice, Sample(pixels, target, Vector3.Zero));
            GlScene.Near(once, Sample(pixels, target, new Vector3(-0.7f, 0, 0)));
            GlScene.Near(once, Sample(pixels, target, new Vector3(0.7f, 0.3f, 0)));
            GlScene.Near(Night, Sample(pixels, target, new Vector3(-1.6f, 0, 0)));
            GlScene.Near(Night, Sample(pixels, target, new Vector3(0, 1.1f, 0)));
            // Round: a corner of the left square is left as it was; soft: three quarters out, the spot adds about half.
            GlScene.Near(Night, Sample(pixels, target, new Vector3(-1.3f, 0.9f, 0)));
            var edge = Sample(pixels, target, new Vector3(-1.15f, 0, 0));
            Assert.True(edge.R > Night.R + 0.06f && edge.R < once.R - 0.06f, $"three quarters out the spot shows {edge}, between {Night} and {once}");
            GlScene.Near(new ColorF(0.5f + Night.R * 0.5f, Night.G * 0.5f, Night.B * 0.5f, 0.75f), Sample(pixels, target, new Vector3(0.2f, -1.5f, 0)), 2.01f / 255);
            GlScene.Near(Night, Sample(pixels, target, new Vector3(0.45f, -1.95f, 0)));
        });
    }

    [Fact]
    public void A_burst_and_a_trail_show_over_the_scene_and_the_ribbon_covers_the_path_it_followed()
    {
        window.Run((host, device) =>
        {
            const int width = 640;
            const int height = 360;
            var target = new RenderTexture(width, height, 24);
            GlScene.Camera(new Vector3(0, 0, -6), target, Night);
            GlScene.FlatLight();
            // A block in front of the trail's middle: the ribbon behind it is hidden there.
            var block = GlScene.Cube(new Vector3(-0.4f, -0.3f, -1), new ColorF(0.3f, 0.3f, 0.35f), new Vector3(0.5f, 2.4f, 0.5f));

            var burst = new SceneObject("burst").AddComponent<ParticleSystem>();
            burst.Transform.Position = new Vector3(2, 0.8f, 0);
            burst.PlayOnStart = false;
            burst.ConeAngle = 180;
            burst.StartSpeed = 1.6f;
            burst.StartSize = 0.18f;
            burst.Lifetime = 2;
            burst.StartColor = new Vector4(1, 0.55f, 0.15f, 0.45f);
            burst.ColorOverLife = new ColorRamp(Vector4.One, new Vector4(1, 0.4f, 0.4f, 0.2f));
            burst.Blending = ParticleBlending.Additive;

            var comet = new SceneObject("comet");
            var trail = comet.AddComponent<TrailRenderer>();
            trail.Time = 5;
            trail.StartWidth = 0.3f;
            trail.EndWidth = 0.12f;
            trail.StartColor = new Vector4(0.2f, 0.9f, 1, 1);
            trail.EndColor = new Vector4(0.2f, 0.9f, 1, 1);
            trail.MinVertexDistance = 0.05f;
            var path = new List<Vector3>();
            for (var frame = 0; frame <= 40; frame++)
            {
                var x = -3 + frame * 0.1f;
                var here = new Vector3(x, -0.8f + 0.9f * MathF.Sin(x * 1.3f), 0);
                comet.Transform.Position = here;
                path.Add(here);
                // Twelve sparks a frame: the burst fills a ball rather than a shell.
                burst.Emit(12);
                host.Step(1, 0.6 / 40);
            }
            var pixels = Gpu.ReadPixels(target);
            GlWindow.Save("particles-burst-and-trail", pixels, width, height);

            var ribbon = new ColorF(0.2f, 0.9f, 1, 1);
            var covered = 0;
            var hidden = 0;
            for (var i = 0; i < path.Count; i++)
            {
                foreach (var point in i == 0 ? [path[0]] : new[] { path[i], (path[i] + path[i - 1]) / 2 })
                {
                    var seen = Sample(pixels, target, point);
                    // The block is nearer the camera: it hides 0.3 to either side of its middle in the path's plane.
                    if (MathF.Abs(point.X - block.Transform.Position.X) < 0.25f)
                    {
                        // Behind the block, which is drawn first and keeps its depth.
                        GlScene.Near(new ColorF(0.3f, 0.3f, 0.35f), seen);
                        hidden++;
                    }
                    else if (MathF.Abs(point.X - block.Transform.Position.X) > 0.45f)
                    {
                        GlScene.Near(ribbon, seen);
                        covered++;
                    }
                }
            }
            Assert.True(covered > 60 && hidden >= 6, $"{covered} points of the path covered, {hidden} hidden");
            // Off the path, on the side away from the burst: the night.
            GlScene.Near(Night, Sample(pixels, target, new Vector3(-2.5f, 1.2f, 0)));
            GlScene.Near(Night, Sample(pixels, target, path[^1] + new Vector3(0, -0.8f, 0)));

            // Where many squares overlap, the middle of the burst is far brighter than one square (which adds at
            // most its start colour times its alpha) could make it.
            var one = burst.StartColor.Y * burst.StartColor.W;
            var middle = Sample(pixels, target, burst.Transform.Position);
            Assert.True(middle.G > Night.G + 3 * one, $"the burst's middle is {middle}; one square adds at most {one} green");
            GlScene.Near(Night, Sample(pixels, target, burst.Transform.Position + new Vector3(0, 1.6f, 0)));
            Assert.Equal(492, burst.ParticleCount);
        });
    }

    private static ParticleSystem Still(string name, Vector3 position, Vector4 color, ParticleBlending blending, float size = 1)
    {
        var system = new SceneObject(name).AddComponent<ParticleSystem>();
        system.Transform.Position = position;
        system.PlayOnStart = false;
        system.StartSpeed = 0;
        system.StartSize = size;
        system.StartColor = color;
        system.Blending = blending;
        system.Emit(1);
        return system;
    }

    // The pixel under a world point in the one camera's image (row 0 at the top, as read back).
    private static ColorF Sample(ColorF[] pixels, RenderTexture target, Vector3 world)
    {
        var camera = SceneObject.Find("camera")?.GetComponent<Camera>()
            ?? throw new InvalidOperationException("The test scene has no camera.");
        var screen = camera.WorldToScreenPoint(world);
        var x = Math.Clamp((int)screen.X, 0, target.Width - 1);
        var y = Math.Clamp((int)screen.Y, 0, target.Height - 1);
        return pixels[y * target.Width + x];
    }
}
