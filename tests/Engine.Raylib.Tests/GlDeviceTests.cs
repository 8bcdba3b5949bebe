/*
 * Checks the renderer on a real OpenGL context by drawing small scenes and comparing the pixels
 * read back with colours worked out by hand. Window tests run their body through window.Run, build
 * the scene with GlScene, draw with host.Step, Camera.Render, Gpu.Blit or a dispatch, and then
 * read the screen or a texture. Reading has to follow drawing, and pixel arrays run row by row
 * from the top left. The last test needs an older context than the shared window has, so it starts
 * this test assembly as a second process and examines its output.
 */
using System.Diagnostics;
using System.Numerics;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Raylib.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps two of them from drawing
/// in the shared window at once.
/// </summary>
[Collection(GlCollection.Name)]
public sealed class GlDeviceTests(GlWindow window)
{
    /// <summary>
    /// Green is half of red and blue a quarter; the search for the darker face relies on that
    /// ratio, which holds under dimmer light as long as no channel clamps.
    /// </summary>
    private static readonly ColorF Orange = new(1, 0.5f, 0.25f);
    /// <summary>
    /// The clear colour expected from GlScene.Camera when a test passes none.
    /// </summary>
    private static readonly ColorF Background = new(0.1f, 0.2f, 0.3f, 1);

    [Fact]
    public void A_lit_cube_against_a_solid_clear_reaches_the_screen_upright()
    {
        window.Run((host, device) =>
        {
            Lighting.Ambient = new ColorF(0.2f, 0.2f, 0.2f);
            var sun = new SceneObject("sun").AddComponent<Light>();
            // The light travels along +Z, straight onto the cube's front face; the face at +Y gets none.
            sun.Transform.LookAt(sun.Transform.Position + Vector3.UnitZ, Vector3.UnitY);
            GlScene.Camera(new Vector3(0, 0, -4));
            // Up and to the right of the view's centre: it must show in the top-right quarter.
            var cube = GlScene.Cube(new Vector3(0.6f, 0.5f, 0), Orange);
            cube.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);

            host.Step();
            var screen = GlWindow.ReadScreen();
            GlWindow.Save("lit-cube-screen", screen, GlWindow.Width, GlWindow.Height);

            const int w = GlWindow.Width;
            const int h = GlWindow.Height;
            // Top-left and bottom-right corners: the cube must leave both at the clear colour.
            GlScene.Near(Background, GlScene.At(screen, w, 2, 2));
            GlScene.Near(Background, GlScene.At(screen, w, w - 3, h - 3));
            // The front face, turned 0.5 rad away from the light: ambient 0.2 + cos 0.5 of the light.
            var lit = 0.2f + MathF.Cos(0.5f);
            // The factor is 0.2 + 0.878 = 1.078. Red would be 1.078 and clamps to 1 on the screen,
            // while green becomes about 0.539 and blue about 0.269.
            var front = new ColorF(1, 0.5f * lit, 0.25f * lit);
            Assert.True(GlScene.Count(screen, w, w / 2, 0, w, h / 2, front) > 300, "the lit front face is in the top-right quarter");
            // All matches minus those in the top-right quarter must be zero, so a mirrored or
            // upside-down picture fails here.
            Assert.Equal(0, GlScene.Count(screen, w, 0, 0, w, h, front) - GlScene.Count(screen, w, w / 2, 0, w, h / 2, front));
            // The face turned towards the camera's side of the tilt gets less light: a second, darker orange.
            var darker = 0;
            for (var i = 0; i < screen.Length; i++)
            {
                var c = screen[i];
                // The face beside the front one gets 0.2 + sin 0.5 = 0.679, so about (0.68, 0.34,
                // 0.17). The red range leaves out the clamped front face at 1 and the background
                // at 0.1, and the last test keeps only colours with orange's ratio of green to
                // red.
                darker += c.R > 0.3f && c.R < 0.95f && c.G > c.B && MathF.Abs(c.G - c.R * 0.5f) < 0.02f ? 1 : 0;
            }
            Assert.True(darker > 30, $"{darker} pixels of a darker face");
        });
    }

    /// <summary>
    /// Passes are addressed by their order in this text: InvertPass uses 0 and Halve uses 1, so
    /// moving or inserting a pass means changing those numbers. Both vertex stages write
    /// gm_Position straight to clip space, without any camera matrix.
    /// </summary>
    private const string Filters = """
        @shader Filters
        @pass invert
        @state cull=off ztest=always zwrite=off
        @vertex
        layout(location = 0) in vec3 gm_Position;
        layout(location = 2) in vec2 gm_TexCoord;
        out vec2 uv;
        void main() { uv = gm_TexCoord; gl_Position = vec4(gm_Position.xy, 0.0, 1.0); }
        @fragment
        in vec2 uv;
        uniform sampler2D gm_Source;
        out vec4 colour;
        void main() { colour = vec4(1.0 - texture(gm_Source, uv).rgb, 1.0); }
        @pass halve
        @state cull=off ztest=always zwrite=off
        @vertex
        layout(location = 0) in vec3 gm_Position;
        layout(location = 2) in vec2 gm_TexCoord;
        out vec2 uv;
        void main() { uv = gm_TexCoord; gl_Position = vec4(gm_Position.xy, 0.0, 1.0); }
        @fragment
        in vec2 uv;
        uniform sampler2D gm_Source;
        uniform float _Scale;
        out vec4 colour;
        void main() { colour = vec4(texture(gm_Source, uv).rgb * _Scale, 1.0); }
        """;

    /// <summary>
    /// Enqueues the same pass object for each camera render; the pass is made in the field
    /// initialiser, so Create has nothing left to do.
    /// </summary>
    private sealed class InvertFeature(Material material) : RenderFeature
    {
        private readonly InvertPass _pass = new(material) { Event = PassEvent.AfterRendering };

        protected override void Create()
        {
        }

        protected override void AddPasses(CameraRenderer renderer, RenderingData data) => renderer.EnqueuePass(_pass);
    }

    // Like the tonemapping pass: a temporary copy target that is never released; the pool takes it back.
    private sealed class InvertPass(Material material) : RenderPass
    {
        private static readonly int Copy = ShaderProperty.Id("_InvertCopy");

        protected override void Execute(RenderContext context, RenderingData data)
        {
            var list = CommandListPool.Get("invert");
            // The copy holds colour only, so its descriptor is the camera's without depth bits.
            list.GetTemporaryTarget(Copy, data.CameraTargetDescriptor with { DepthBits = 0 }, FilterMode.Bilinear);
            // A draw must not sample the texture it is writing to, which OpenGL leaves undefined.
            // The inverted picture therefore goes to the copy first and is then blitted back.
            list.Blit(RenderTargetId.CameraTarget, RenderTargetId.Temporary(Copy), material, 0);
            list.Blit(RenderTargetId.Temporary(Copy), RenderTargetId.CameraTarget);
            context.ExecuteCommandList(list);
            // Returned only after execution, since a list in the pool may be handed out again.
            CommandListPool.Release(list);
        }
    }

    private sealed class Halve : Component, IImageEffect
    {
        /// <summary>
        /// Must be set right after AddComponent, before the first frame calls OnRenderImage.
        /// </summary>
        public Material Material { get; set; } = null!;

        public void OnRenderImage(RenderTexture source, RenderTexture destination) => Gpu.Blit(source, destination, Material, 1);
    }

    /// <summary>
    /// The numbers prove the order, pass first and effect second. The background (0.1, 0.2, 0.3)
    /// inverts to (0.9, 0.8, 0.7) and halves to (0.45, 0.4, 0.35); the other way round red would be
    /// 1 − 0.05 = 0.95.
    /// </summary>
    [Fact]
    public void A_pipeline_pass_and_an_image_effect_run_on_the_device_before_the_screen_copy()
    {
        window.Run((host, device) =>
        {
            GlScene.FlatLight();
            var filters = new Material(Shader.Parse(Filters, "filters.shader"));
            filters.SetFloat("_Scale", 0.5f);
            Gpu.Pipeline.Add(new InvertFeature(filters));
            var camera = GlScene.Camera(new Vector3(0, 0, -4));
            camera.AddComponent<Halve>().Material = filters;
            GlScene.Cube(Vector3.Zero, Orange);

            // A second frame makes the pass ask for its temporary target again, after the first
            // was never released by hand.
            host.Step(2);
            var screen = GlWindow.ReadScreen();
            GlWindow.Save("pass-and-effect", screen, GlWindow.Width, GlWindow.Height);

            GlScene.Near(new ColorF(0.45f, 0.4f, 0.35f, 1), GlScene.At(screen, GlWindow.Width, 3, 3), 1.5f / 255);
            // Orange (1, 0.5, 0.25) inverts to (0, 0.5, 0.75) and halves to (0, 0.25, 0.375). The
            // tolerance of one and a half 8-bit steps leaves room for rounding in the intermediate
            // targets.
            GlScene.Near(new ColorF(0, 0.25f, 0.375f, 1), GlScene.At(screen, GlWindow.Width, GlWindow.Width / 2, GlWindow.Height / 2), 1.5f / 255);
            // Zero although InvertPass releases nothing: the pool has taken the targets back by
            // the end of the frame.
            Assert.Equal(0, host.Context.RenderSystem.TemporariesInUse);
        });
    }

    /// <summary>
    /// OpenGL itself counts rows from the bottom, so this pins down the engine's convention for
    /// textures: what is up in the world lands in the low row numbers.
    /// </summary>
    [Fact]
    public void A_camera_renders_into_its_render_texture_with_row_0_at_the_top()
    {
        window.Run((host, device) =>
        {
            GlScene.FlatLight();
            var target = new RenderTexture(64, 48, 24);
            var camera = GlScene.Camera(new Vector3(0, 0, -5), target);
            GlScene.Cube(new Vector3(0, 1.2f, 0), Orange);
            GlScene.Cube(new Vector3(0, -1.2f, 0), new ColorF(0, 1, 0));
            // The green cube is nearer to the camera where they overlap in depth: the depth buffer works.
            GlScene.Cube(new Vector3(0.4f, 1.2f, -1), new ColorF(0, 0, 1), new Vector3(0.5f, 0.5f, 0.5f));

            host.Step();
            var pixels = Gpu.ReadPixels(target);
            GlWindow.Save("render-texture", pixels, 64, 48);

            Assert.True(camera.IsActiveAndEnabled);
            GlScene.Near(Background, GlScene.At(pixels, 64, 0, 0));
            Assert.True(GlScene.Count(pixels, 64, 0, 0, 64, 24, Orange) > 50, "orange (world +Y) in the top half");
            Assert.Equal(0, GlScene.Count(pixels, 64, 0, 24, 64, 48, Orange));
            Assert.True(GlScene.Count(pixels, 64, 0, 24, 64, 48, new ColorF(0, 1, 0)) > 50, "green (world −Y) in the bottom half");
            // Only the right half, x from 32, is counted: the blue cube sits at x = +0.4, so a
            // mirrored picture would miss it.
            var blue = GlScene.Count(pixels, 64, 32, 0, 64, 24, new ColorF(0, 0, 1));
            Assert.True(blue > 10, $"the near blue cube covers the orange one on the right ({blue} pixels)");
        });
    }

    [Fact]
    public void A_cube_map_rendered_from_a_camera_is_sampled_by_direction()
    {
        window.Run((host, device) =>
        {
            GlScene.FlatLight();
            // Each key serves as the cube's position, as the direction to sample and as the lookup
            // for the expected colour. The shader below has exactly ten directions, so an added
            // entry needs another uniform and array element there.
            var colours = new Dictionary<Vector3, ColorF>
            {
                [new(3, 0, 0)] = new(1, 0, 0),
                [new(-3, 0, 0)] = new(0, 1, 0),
                [new(0, 3, 0)] = new(0, 0, 1),
                [new(0, -3, 0)] = new(1, 1, 0),
                [new(0, 0, 3)] = new(1, 0, 1),
                [new(0, 0, -3)] = new(0, 1, 1),
                // Markers off the face centres show each face's orientation: up on +X, right on +Z, −Z on +Y, +Z on −Y.
                [new(3, 1.6f, 0)] = new(1, 1, 1),
                [new(1.6f, 0, 3)] = new(0.5f, 0, 0),
                [new(0, 3, -1.6f)] = new(0, 0.5f, 0),
                [new(0, -3, 1.6f)] = new(0, 0, 0.5f),
            };
            foreach (var (position, colour) in colours)
            {
                GlScene.Cube(position, colour, new Vector3(0.8f, 0.8f, 0.8f));
            }
            var probe = GlScene.Camera(Vector3.Zero, background: new ColorF(0.25f, 0.25f, 0.25f));
            // Disabled so that it takes no part in normal frames; RenderToCubeMap draws with it on
            // request.
            probe.Enabled = false;
            var cube = new CubeMap(64);
            Assert.True(probe.RenderToCubeMap(cube));

            var sampler = new Material(Shader.Parse(SampleDirections, "sample-directions.shader"));
            sampler.SetTexture("_Environment", cube);
            var directions = colours.Keys.ToArray();
            for (var i = 0; i < directions.Length; i++)
            {
                sampler.SetVector("_Direction" + i, new Vector4(directions[i], 0));
            }
            // One pixel per direction, in the order of the array.
            var result = new RenderTexture(directions.Length, 1);
            // The source is a mere placeholder, as the shader does not read gm_Source.
            Gpu.Blit(new Texture2D(1, 1), result, sampler, 0);
            var pixels = Gpu.ReadPixels(result);
            GlWindow.Save("cube-faces", Gpu.ReadPixels(cube, CubeFace.PositiveX).Concat(Gpu.ReadPixels(cube, CubeFace.PositiveY)).ToArray(), 64, 128);

            for (var i = 0; i < directions.Length; i++)
            {
                GlScene.Near(colours[directions[i]], pixels[i]);
            }
        });
    }

    /// <summary>
    /// gl_FragCoord.x is a pixel centre, 0.5 to 9.5 here, and int() cuts it to the index 0 to 9 of
    /// the direction.
    /// </summary>
    private const string SampleDirections = """
        @shader SampleDirections
        @pass
        @state cull=off ztest=always zwrite=off
        @vertex
        layout(location = 0) in vec3 gm_Position;
        void main() { gl_Position = vec4(gm_Position.xy, 0.0, 1.0); }
        @fragment
        uniform samplerCube _Environment;
        uniform vec4 _Direction0, _Direction1, _Direction2, _Direction3, _Direction4, _Direction5, _Direction6, _Direction7, _Direction8, _Direction9;
        out vec4 colour;
        void main()
        {
            vec4 d[10] = vec4[10](_Direction0, _Direction1, _Direction2, _Direction3, _Direction4, _Direction5, _Direction6, _Direction7, _Direction8, _Direction9);
            colour = texture(_Environment, d[int(gl_FragCoord.x)].xyz);
        }
        """;

    [Fact]
    public void A_compute_kernel_writes_a_gradient_and_a_truncating_dispatch_leaves_the_bottom_and_right_edges()
    {
        window.Run((host, device) =>
        {
            // Null means that compute is available; the older context in the last test has a
            // reason to report instead.
            Assert.Null(device.ComputeUnavailableReason);
            var shader = ComputeShader.Parse(Program.ComputeText, "gradient.compute");
            var kernel = shader.FindKernel("Fill");
            Assert.Equal(0, kernel);
            // 20 × 67 texels, 8 × 8 per group: 2 × 8 groups cover 16 × 64, like 1080 / 16 = 67 rows in 8 groups.
            var image = new RenderTexture(20, 67) { RandomWrite = true };
            shader.SetTexture(kernel, "Destination", image);
            shader.SetVector("Size", new Vector4(20, 67, 0, 0));
            // Integer division drops the remainder: 20 / 8 = 2 and 67 / 8 = 8. Columns 16 to 19
            // and rows 64 to 66 are never written.
            shader.Dispatch(kernel, image.Width / 8, image.Height / 8, 1);

            var pixels = Gpu.ReadPixels(image);
            GlWindow.Save("compute-gradient", pixels, 20, 67);
            for (var y = 0; y < 67; y++)
            {
                for (var x = 0; x < 20; x++)
                {
                    // Inside the covered area the value is the texel index over the size, for
                    // example (0.75, 0.94) at x = 15, y = 63; the rest must still be clear.
                    var expected = x < 16 && y < 64 ? new ColorF(x / 20f, y / 67f, 0.25f, 1) : ColorF.Clear;
                    GlScene.Near(expected, pixels[y * 20 + x]);
                }
            }

            // Sampled by a draw, the same texel rows: v = 0 is row 0.
            var copy = new RenderTexture(20, 67);
            Gpu.Blit(image, copy);
            var copied = Gpu.ReadPixels(copy);
            // The first texel, the last one written and one from the untouched bottom rows. A
            // vertical flip in the copy would put a clear texel at index 0.
            GlScene.Near(pixels[0], copied[0]);
            GlScene.Near(pixels[63 * 20 + 15], copied[63 * 20 + 15]);
            GlScene.Near(ColorF.Clear, copied[66 * 20]);
        });
    }

    [Fact]
    public void An_oblique_clip_plane_cuts_away_what_lies_in_front_of_it()
    {
        window.Run((host, device) =>
        {
            GlScene.FlatLight();
            var red = new ColorF(1, 0, 0);
            var green = new ColorF(0, 1, 0);
            var target = new RenderTexture(96, 64, 24);
            var camera = GlScene.Camera(Vector3.Zero, target);
            // A red wall far behind a green bar: where the bar is cut away, the wall must show
            // through, not the clear colour.
            GlScene.Cube(new Vector3(0, 0, 8), red, new Vector3(30, 30, 1));
            GlScene.Cube(new Vector3(0, 0, 3), green, new Vector3(8, 1, 1));

            host.Step();
            // The picture with the normal projection is the control: the bar covers both probe
            // points before the plane is applied.
            var plain = Gpu.ReadPixels(target);
            // Camera space looks along −Z: keep 0.6 x − 0.8 z > 2, which passes through x = 0 on the bar's front face.
            camera.ProjectionMatrix = camera.CalculateObliqueMatrix(new Vector4(0.6f, 0, -0.8f, -2));
            host.Step();
            var cut = Gpu.ReadPixels(target);
            GlWindow.Save("oblique-before", plain, 96, 64);
            GlWindow.Save("oblique-after", cut, 96, 64);

            GlScene.Near(green, GlScene.At(plain, 96, 24, 32));
            GlScene.Near(green, GlScene.At(plain, 96, 72, 32));
            GlScene.Near(red, GlScene.At(cut, 96, 24, 32));
            GlScene.Near(green, GlScene.At(cut, 96, 72, 32));
            // Above the bar the wall is still there, so the plane has not removed the far scene.
            GlScene.Near(red, GlScene.At(cut, 96, 48, 4));
        });
    }

    [Fact]
    public void Inverted_culling_draws_the_inside_of_a_cube_instead_of_its_outside()
    {
        window.Run((host, device) =>
        {
            Lighting.Ambient = new ColorF(0.2f, 0.2f, 0.2f);
            var sun = new SceneObject("sun").AddComponent<Light>();
            sun.Transform.LookAt(Vector3.UnitZ, Vector3.UnitY);
            var target = new RenderTexture(32, 32, 24);
            GlScene.Camera(new Vector3(0, 0, -3), target);
            GlScene.Cube(Vector3.Zero, ColorF.White);

            host.Step();
            var outside = GlScene.At(Gpu.ReadPixels(target), 32, 16, 16);
            // The near face is now skipped and the inside of the far one is seen. Its normal
            // points along the light's travel, so it gets only the ambient 0.2, whereas the
            // outside reaches 0.2 + 1 and clamps to white.
            Gpu.InvertCulling = true;
            host.Step();
            var inside = GlScene.At(Gpu.ReadPixels(target), 32, 16, 16);

            GlScene.Near(ColorF.White, outside);
            GlScene.Near(new ColorF(0.2f, 0.2f, 0.2f), inside);
        });
    }

    [Fact]
    public void A_half_float_target_keeps_values_above_one()
    {
        window.Run((host, device) =>
        {
            var hdr = new RenderTexture(8, 4, 0, TextureFormat.Rgba16F);
            var constant = new Material(Shader.Parse("""
                @shader Constant
                @pass
                @state cull=off ztest=always zwrite=off
                @vertex
                layout(location = 0) in vec3 gm_Position;
                void main() { gl_Position = vec4(gm_Position.xy, 0.0, 1.0); }
                @fragment
                uniform vec4 _Value;
                out vec4 colour;
                void main() { colour = _Value; }
                """, "constant.shader"));
            constant.SetVector("_Value", new Vector4(2.5f, 0.5f, 40, 1));
            Gpu.Blit(new Texture2D(1, 1), hdr, constant);
            // Exact equality works because 2.5, 0.5, 40 and 1 are all representable in a 16-bit
            // float; a value like 0.1 would need a tolerance.
            Assert.All(Gpu.ReadPixels(hdr), p => Assert.Equal(new ColorF(2.5f, 0.5f, 40, 1), p));

            var camera = GlScene.Camera(new Vector3(0, 0, -3), hdr, new ColorF(3, 2, 1.5f, 1));
            // Renders at once without a frame step, showing that a camera's clear keeps values
            // above one as well.
            camera.Render();
            Assert.Equal(new ColorF(3, 2, 1.5f, 1), Gpu.ReadPixels(hdr)[0]);

            // Made without a format, this target stops at one: (3, 2, 1.5) arrives as white.
            var narrow = new RenderTexture(8, 4);
            Gpu.Blit(hdr, narrow);
            Assert.Equal(ColorF.White, Gpu.ReadPixels(narrow)[0]);
        });
    }

    [Fact]
    public void A_shader_that_fails_to_compile_or_link_raises_with_the_compilers_log()
    {
        window.Run((host, device) =>
        {
            var compile = Assert.Throws<ShaderCompileException>(() => Shader.Parse("""
                @shader Broken
                @pass
                @vertex
                void main() { gl_Position = vec4(0.0); }
                @fragment
                out vec4 colour;
                void main() { colour = vec4(undefinedThing, 1.0); }
                """, "broken.shader"));
            Assert.Equal("fragment", compile.Stage);
            Assert.Contains("Shader 'Broken' pass 0 failed to compile its fragment stage", compile.Message, StringComparison.Ordinal);
            Assert.Contains("undefinedThing", compile.CompilerLog, StringComparison.Ordinal);
            // #line keeps the file's numbering: the error is on line 7 of the file.
            Assert.Contains("0:7(", compile.CompilerLog, StringComparison.Ordinal);

            // Each stage compiles on its own; vec3 against vec4 for the same varying comes to
            // light only when the two are linked.
            var link = Assert.Throws<ShaderCompileException>(() => Shader.Parse("""
                @shader Mismatch
                @pass
                @vertex
                out vec3 shade;
                void main() { shade = vec3(1.0); gl_Position = vec4(0.0); }
                @fragment
                in vec4 shade;
                out vec4 colour;
                void main() { colour = shade; }
                """, "mismatch.shader"));
            Assert.Equal("link", link.Stage);
            Assert.Contains("shade", link.CompilerLog, StringComparison.Ordinal);

            var kernel = Assert.Throws<ShaderCompileException>(() => ComputeShader.Parse("@compute Bad\n@kernel K\nlayout(local_size_x = 8) in;\nvoid main() { nope(); }\n", "bad.compute"));
            Assert.Equal("compute", kernel.Stage);
            Assert.Contains("nope", kernel.CompilerLog, StringComparison.Ordinal);
        });
    }

    /// <summary>
    /// Runs in a process of its own because the version override acts when a context is created,
    /// and the shared window already has one.
    /// </summary>
    [Fact]
    public async Task An_older_context_reports_compute_unavailable_finds_no_kernel_and_refuses_to_dispatch()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gildmere.Engine.Raylib.Tests.dll"));
        start.ArgumentList.Add("compute-probe");
        start.Environment["DISPLAY"] = window.Display;
        // Makes Mesa report OpenGL 3.3, below the 4.3 that compute shaders need.
        start.Environment["MESA_GL_VERSION_OVERRIDE"] = "3.3";
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs. Waiting for the exit first could hang,
        // since a child blocks once a pipe nobody reads is full.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        // Throws when the two minutes are over, so a stuck probe fails the test instead of holding
        // up the run.
        await process.WaitForExitAsync(timeout.Token);
        var output = await stdout + await stderr;
        // Keeps the probe's own lines and leaves out whatever else lands in the output; Trim also
        // takes off a carriage return.
        var lines = output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("probe ", StringComparison.Ordinal)).ToArray();

        // The whole output serves as the failure message, as it is the only trace of what went
        // wrong in the other process.
        Assert.True(process.ExitCode == 0, output);
        Assert.Contains("probe version 3.3", lines);
        // On the current context the same lookup yields kernel 0; without compute it answers −1
        // and does not throw, and only the dispatch raises.
        Assert.Contains("probe kernel -1", lines);
        Assert.Contains("probe kernel-again -1", lines);
        var refusal = Assert.Single(lines, l => l.StartsWith("probe dispatch", StringComparison.Ordinal));
        Assert.StartsWith("probe dispatch raised: Cannot dispatch kernel 'Fill' of compute shader 'Gradient': the OpenGL context is 3.3", refusal, StringComparison.Ordinal);
        // Single also fails on a second match: the kernel is looked up twice, yet the reason may
        // be logged just once.
        var log = Assert.Single(lines, l => l.StartsWith("probe log", StringComparison.Ordinal));
        Assert.Contains("Compute shaders are unavailable: the OpenGL context is 3.3", log, StringComparison.Ordinal);
        Assert.Contains("compute shaders need 4.3 or later", log, StringComparison.Ordinal);
    }
}
