/*
 * Renders the weapon, its projectiles and their impacts in a GL window and judges the result by
 * the colour of the pixels read back. One run goes through three stages: a scene without shots,
 * projectiles in flight, and bursts on the wall. Each stage steps the host, reads the target and
 * only then goes on, because the next steps change both the image and the number of objects. Block
 * builds the scenery, Copies counts what was spawned, and Hot counts glowing pixels.
 */
using System.Numerics;
using Gildmere.Client.Effects;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Raylib.Tests;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Tests.Effects;

/// <summary>
/// The test collection supplies the shared window to the constructor, and xunit does not run tests
/// of one collection in parallel, so the window is used by one test at a time.
/// </summary>
[Collection(GlCollection.Name)]
public sealed class ProjectileDrawingTests(GlWindow window)
{
    private const int Width = 800;
    private const int Height = 450;
    private static readonly ColorF Dusk = new(0.05f, 0.06f, 0.12f, 1);

    [Fact]
    public void A_held_button_fires_glowing_projectiles_that_burst_on_the_wall()
    {
        window.Run((host, device) =>
        {
            Lighting.Ambient = new ColorF(0.45f, 0.45f, 0.5f);
            var target = new RenderTexture(Width, Height, 24);
            var camera = new SceneObject("Main Camera").AddComponent<Camera>();
            camera.IsMain = true;
            camera.TargetTexture = target;
            camera.ClearMode = CameraClear.SolidColor;
            camera.BackgroundColor = Dusk;
            camera.Transform.Position = new Vector3(0, 2.5f, -9);
            camera.Transform.EulerAngles = new Vector3(12, 0, 0);
            Block("Wall", new Vector3(0, 1, 5), new Vector3(10, 5, 0.5f), new ColorF(0.35f, 0.38f, 0.45f));
            Block("Floor", new Vector3(0, -1.5f, 0), new Vector3(12, 0.2f, 14), new ColorF(0.25f, 0.25f, 0.28f));
            var templates = ProjectileEffectTemplates.Build();
            var weapon = new SceneObject("Weapon").AddComponent<PFX_ProjectileObjectWeapon>();
            weapon.Transform.Position = new Vector3(-2.5f, 0, -4);
            templates.Arm(weapon);
            // The wall is 0.5 deep around z = 5, so z = 4.75 is its face towards the camera. The
            // point is projected to the screen because the weapon aims by the pointer.
            var aim = camera.WorldToScreenPoint(new Vector3(1.5f, 1.2f, 4.75f));
            host.Context.Input.SetPointer(new Vector2(aim.X, aim.Y));

            // Three frames without the button give a reference image, in which no pixel of the
            // scenery may count as hot.
            host.Step(3, 0.02);
            var before = Gpu.ReadPixels(target);
            host.Context.Input.SetPrimaryHeld(true);
            // The aim point is about 9.7 units from the weapon, which takes some 0.65 s at the 15
            // units a second that ProjectileTests measures for this template. After 22 frames, or
            // 0.44 s, nothing has arrived yet; the 24 frames further down bring it to 0.92 s,
            // enough for a hit. The button stays held throughout.
            host.Step(22, 0.02);
            var flying = Gpu.ReadPixels(target);
            GlWindow.Save("projectiles-flying", flying, Width, Height);
            var inFlight = Copies(host, "Projectile");
            var impactsWhileFlying = Copies(host, "Impact");
            host.Step(24, 0.02);
            var impacts = Gpu.ReadPixels(target);
            GlWindow.Save("projectiles-impact", impacts, Width, Height);

            Assert.Equal(0, Hot(before, 0, Width));
            Assert.True(inFlight >= 2, $"{inFlight} projectiles in flight");
            Assert.Equal(0, impactsWhileFlying);
            Assert.True(Hot(flying, 0, Width) > 30, $"{Hot(flying, 0, Width)} glowing pixels of flashes, trails and projectiles");
            Assert.True(Copies(host, "Impact") >= 1, "a projectile has hit the wall");
            // The bursts glow around the point aimed at, right of the screen's middle.
            var burst = Hot(impacts, (int)aim.X - 40, (int)aim.X + 40, (int)aim.Y - 40, (int)aim.Y + 40);
            Assert.True(burst > 20, $"{burst} glowing pixels around the impact point");
        });
    }

    /// <summary>
    /// The scale stretches the unit cube to the size asked for. The collider is what a projectile
    /// hits, so a block without it would be seen but flown through.
    /// </summary>
    private static void Block(string name, Vector3 position, Vector3 size, ColorF color)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = size;
        obj.AddComponent<BoxCollider>();
        obj.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
        var material = new Material(Shader.Find("Lit"));
        material.SetColor("_Color", color);
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>
    /// Takes exact names and only objects without a parent, so one nested under another object is
    /// not counted.
    /// </summary>
    private static int Copies(Engine.Hosting.HeadlessHost host, string name) =>
        host.Context.World.Objects.Count(o => o.Name == name && o.Transform.Parent == null);

    // The effects' hot orange: far redder and brighter than the grey scene and the dusk behind it.
    private static int Hot(ColorF[] pixels, int x0, int x1, int y0 = 0, int y1 = Height)
    {
        var count = 0;
        // The bounds are cut to the image, so a window around a point near the edge cannot index
        // outside the array. The upper bounds are exclusive.
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var c = pixels[y * Width + x];
                // Needs strong red and clearly less blue: (0.9, 0.5, 0.2) counts, while white
                // (0.9, 0.9, 0.9) does not, since red would have to exceed 1.2.
                count += c.R > 0.7f && c.R > c.B + 0.3f ? 1 : 0;
            }
        }
        return count;
    }
}
