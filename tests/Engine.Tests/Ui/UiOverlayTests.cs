/*
 * Tests the UI overlay through the graphics calls it makes. OverlayFixture runs a headless host on
 * a RecordingDevice and serves as the host's UI resources and font, so glyph sizes, missing glyphs
 * and failures are all under the tests' control. A test places elements with Place, steps one
 * frame through Frame, and reads the recorded draws, clears, uploads and releases back with Tint,
 * Rects and Uv. In the usual case the elements are drawn into a target named "UI overlay", which
 * is then copied to the screen, recorded as a null target.
 */
using System.Numerics;
using System.Text;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.Engine.Tests.Ui;

public sealed class UiOverlayTests
{
    private static readonly ColorF Backdrop = new(0.1f, 0.2f, 0.3f);

    [Fact]
    public void Elements_are_drawn_in_draw_order_as_quads_of_their_textures_and_tints_then_copied_onto_the_screen()
    {
        using var fx = new OverlayFixture();
        var canvas = fx.Canvas();
        Place(UiTestScene.Element<Panel>(canvas, "Back", default, default), 0, 0, 200, 100).Color = new Rgba(10, 20, 30);
        // A fully transparent panel must leave no draw at all, which the exact lists of tints and
        // textures below confirm.
        Place(UiTestScene.Element<Panel>(canvas, "Invisible", default, default), 0, 0, 50, 50).Color = Rgba.Transparent;
        var picture = Place(UiTestScene.Element<PictureView>(canvas, "Picture", default, default), 10, 10, 20, 20);
        picture.Texture = PixelTexture.Filled(2, 2, Rgba.White, "dot");
        picture.Tint = new Rgba(255, 0, 0, 128);
        var slider = Place(UiTestScene.Element<ValueSlider>(canvas, "Bar", default, default), 40, 60, 100, 8);
        slider.Value = 0.25f;
        // The fractional x is there to show snapping to whole pixels: 20.4 becomes 20, and the
        // first glyph, 1 px further right, is expected at 21.
        var label = Place(UiTestScene.Element<TextLabel>(canvas, "Label", default, default), 20.4f, 30, 120, 20);
        label.FontSize = 16;
        label.Text = "ab\u2603";
        label.Color = new Rgba(250, 240, 230);

        var draws = fx.Frame().OfType<RecordedDraw>().ToArray();

        // Panel, picture, track, fill, two glyphs from the atlas, a box for the character without one, the copy.
        var quads = draws[..^1];
        // Besides shader and pass, this checks that none of the element draws went to the screen
        // directly.
        Assert.All(quads, d => Assert.Equal(("Ui", 0, "UI overlay"), (d.Shader.Name, d.Pass, d.Target!.Name)));
        // Six tints for seven visible shapes: the two atlas glyphs share one draw, while the box
        // needs its own because it uses the white texture.
        Assert.Equal(
            [new Rgba(10, 20, 30), new Rgba(255, 0, 0, 128), slider.TrackColor, slider.FillColor, label.Color, label.Color],
            quads.Select(d => Tint(d)));
        Assert.Equal(["UI white", "dot", "UI white", "UI white", "atlas", "UI white"], quads.Select(d => d.Texture("_MainTex")!.Name));
        Assert.Equal([new RectArea(0, 0, 200, 100)], Rects(quads[0]));
        Assert.Equal([new RectArea(40, 60, 100, 8)], Rects(quads[2]));
        // The fill is the track's width times the value: 100 x 0.25 = 25 px.
        Assert.Equal([new RectArea(40, 60, 25, 8)], Rects(quads[3]));
        // Glyph line 20 px high for 16 px glyphs: their top 2 px down; each glyph 1 px right and 2 px down of it.
        Assert.Equal([new RectArea(21, 34, 8, 12), new RectArea(31, 34, 8, 12)], Rects(quads[4]));
        // The second glyph, 'b', sits at x = 8 in the 64 x 32 atlas and is 8 x 12 px: 8/64 =
        // 0.125, 16/64 = 0.25 and 12/32 = 0.375.
        Assert.Equal((0.125f, 0f, 0.25f, 0.375f), Uv(quads[4], 1));
        // The box: four bars of 1 px around 9 x 13 px, 1 px in from the pen at x = 40 and 2 px below the glyphs' top.
        Assert.Equal(
            [new RectArea(41, 34, 9, 1), new RectArea(41, 46, 9, 1), new RectArea(41, 35, 1, 11), new RectArea(49, 35, 1, 11)],
            Rects(quads[5]));
        // Pixels from the top-left corner reach clip space as the screen has it.
        var toClip = quads[0].Values["gm_ObjectToWorld"].Matrix;
        // Vector4.Transform multiplies a row vector, so the recorded matrix is transposed before
        // use.
        Assert.Equal(new Vector4(-1, 1, 0, 1), Vector4.Transform(new Vector4(0, 0, 0, 1), Matrix4x4.Transpose(toClip)));
        Assert.Equal(new Vector4(1, -1, 0, 1), Vector4.Transform(new Vector4(200, 100, 0, 1), Matrix4x4.Transpose(toClip)));

        var copy = draws[^1];
        Assert.Null(copy.Target);
        // The copy must read the very target the quads were drawn into.
        Assert.Same(quads[0].Target, copy.Texture("gm_Source"));
    }

    [Fact]
    public void The_overlay_is_drawn_again_only_when_what_it_shows_changed_and_copied_every_frame()
    {
        using var fx = new OverlayFixture();
        var canvas = fx.Canvas();
        var panel = Place(UiTestScene.Element<Panel>(canvas, "Panel", default, default), 0, 0, 50, 50);
        var slider = Place(UiTestScene.Element<ValueSlider>(canvas, "Bar", default, default), 0, 60, 100, 8);
        var label = Place(UiTestScene.Element<TextLabel>(canvas, "Label", default, default), 0, 70, 100, 20);
        label.Text = "idle";
        // Three frames with nothing changed between them cost a single redraw.
        fx.Host.Step(3);
        Assert.Equal(1, fx.Overlay.Redraws);

        // The order matters, as each change builds on the state before it. A slider at 0.504 fills
        // 50.4 px, which rounds to the 50 px of the preceding 0.5; coming from 0.25 it would be a
        // visible change. Likewise the panel goes from 0 to 0.2, still pixel 0, and then to 1.2,
        // pixel 1.
        var changes = new (string What, Action Change)[]
        {
            ("nothing", () => { }),
            ("a label's text", () => label.Text = "busy"),
            ("a label's colour", () => label.Color = new Rgba(1, 2, 3)),
            ("a slider's value", () => slider.Value = 0.5f),
            ("a slider's value within the same whole pixel", () => slider.Value = 0.504f),
            ("a panel's colour", () => panel.Color = new Rgba(9, 9, 9)),
            ("a rectangle by less than half a pixel", () => panel.Rect.AnchoredPosition += new Vector2(0.2f, 0)),
            ("a rectangle by a pixel", () => panel.Rect.AnchoredPosition += new Vector2(1, 0)),
            ("an element hidden", () => panel.SceneObject.SetActive(false)),
            ("the screen's size", () => fx.Host.Context.App.ScreenWidth = 300),
        };
        foreach (var (what, change) in changes)
        {
            var before = fx.Overlay.Redraws;
            change();
            var calls = fx.Frame();
            var expected = what is "nothing" or "a slider's value within the same whole pixel" or "a rectangle by less than half a pixel" ? 0 : 1;
            Assert.True(fx.Overlay.Redraws - before == expected, $"{what}: {fx.Overlay.Redraws - before} redraws");
            // Redrawn or not, the screen gets exactly one draw per frame, the copy.
            Assert.Single(calls.OfType<RecordedDraw>(), d => d.Target == null);
            // Without a redraw nothing may be drawn into the overlay target; with one, at least
            // one draw must go there.
            Assert.Equal(expected == 0, calls.OfType<RecordedDraw>().All(d => d.Target == null));
            // A still frame in between keeps the next change from being the second in a row, which
            // would be drawn straight onto the screen and fail the single-copy check.
            fx.Host.Step();
        }

        // Changes frame after frame: from the second on the UI is drawn straight onto the screen, with no copy; the
        // first still frame after them draws the target again.
        label.Text = "one";
        fx.Frame();
        label.Text = "two";
        var busy = fx.Frame().OfType<RecordedDraw>().ToArray();
        Assert.NotEmpty(busy);
        // A null target together with pass 0, the pass used for elements, shows that these are the
        // elements themselves and not a copy.
        Assert.All(busy, d => Assert.Equal((null, "Ui", 0), (d.Target, d.Shader.Name, d.Pass)));
        var still = fx.Frame().OfType<RecordedDraw>().ToArray();
        // Distinct keeps the order of first appearance, so this also checks that the target is
        // filled before the screen is drawn to.
        Assert.Equal(["UI overlay", null], still.Select(d => d.Target?.Name).Distinct());
        Assert.Equal(1, still[^1].Pass);
        // Once the target is up to date again, a still frame is back to the copy alone.
        Assert.Single(fx.Frame().OfType<RecordedDraw>());
    }

    [Fact]
    public void Over_a_bare_screen_the_overlay_holds_the_background_and_covers_the_screen_and_over_a_camera_it_is_laid_on()
    {
        using var fx = new OverlayFixture();
        fx.Host.Context.RenderSystem.ScreenBackground = Backdrop;
        Place(UiTestScene.Element<Panel>(fx.Canvas(), "Panel", default, default), 0, 0, 50, 50);

        var bare = fx.Frame();
        // Exactly one clear in the whole frame: the background goes into the overlay target, and
        // the screen itself is not cleared.
        var clear = Assert.Single(bare.OfType<RecordedClear>());
        Assert.Equal(("UI overlay", Backdrop), (clear.Target?.Name, clear.Background));
        // With a background set and no camera, the copy uses pass 2; over a camera, below, it uses
        // pass 1.
        Assert.Equal((null, 2), bare.OfType<RecordedDraw>().Select(d => (d.Target, d.Pass)).Last());

        new SceneObject("camera").AddComponent<Camera>();
        var overCamera = fx.Frame();
        var clears = overCamera.OfType<RecordedClear>().ToArray();
        // The target now starts out transparent, because the backdrop colour would otherwise hide
        // the camera's picture.
        Assert.Contains(clears, c => c.Target?.Name == "UI overlay" && c.Background == ColorF.Clear);
        Assert.DoesNotContain(clears, c => c.Target == null);
        var onScreen = overCamera.OfType<RecordedDraw>().Where(d => d.Target == null).ToArray();
        // Order counts here: the "Copy" draw comes first and the UI is laid over it.
        Assert.Equal(["Copy", "Ui"], onScreen.Select(d => d.Shader.Name));
        Assert.Equal(1, onScreen[1].Pass);
    }

    [Fact]
    public void An_element_that_fails_is_reported_once_and_skipped_while_the_rest_still_draw()
    {
        using var fx = new OverlayFixture();
        var lines = new List<string>();
        // Filtering by text keeps unrelated log messages out of the exact comparison below, and
        // the level in front lets the test check the severity as well.
        Log.MessageLogged += (text, _, level) =>
        {
            if (text.Contains("could not be drawn", StringComparison.Ordinal))
            {
                lines.Add(level + " " + text);
            }
        };
        var canvas = fx.Canvas();
        // The header passes when the picture is created; the failure comes only when the overlay
        // has the fixture decode it.
        Place(UiTestScene.Element<Panel>(canvas, "Broken", default, default), 0, 0, 20, 20).Texture = PixelTexture.FromPng(PngHeader, OverlayFixture.BrokenPicture);
        var bad = Place(UiTestScene.Element<TextLabel>(canvas, "Unlaid", default, default), 0, 20, 100, 20);
        // This one fails in Prepare, before any glyph has been asked for.
        bad.Text = "x" + OverlayFixture.FailingCharacter;
        // Fails half-way through its glyphs: none of them stay.
        var half = Place(UiTestScene.Element<TextLabel>(canvas, "Half", default, default), 0, 30, 100, 20);
        // 'a' yields a glyph and the snowman a box before the third character throws, so two
        // shapes already exist that must be thrown away.
        half.Text = "a\u2603" + OverlayFixture.ThrowingCharacter;
        var good = Place(UiTestScene.Element<TextLabel>(canvas, "Fine", default, default), 0, 40, 100, 20);
        good.Text = "ok";

        var first = fx.Frame().OfType<RecordedDraw>().ToArray();
        // Only the good label's glyphs and the copy remain.
        Assert.Equal(2, first.Length);
        // The two quads are the letters of "ok"; a leftover 'a' from the failed label would make a
        // third.
        Assert.Equal(2, Rects(first[0]).Length);
        fx.Host.Step(5);
        // Still frames do not visit the elements again, so the text is changed to force a second
        // redraw in which the three broken elements could be reported twice.
        good.Text = "still ok";
        fx.Host.Step(5);

        // Sorting makes the check independent of the order in which the failures are reported.
        Assert.Equal(
            [
                "Error The UI element 'Broken' could not be drawn and is skipped: InvalidOperationException: no such picture",
                "Error The UI element 'Half' could not be drawn and is skipped: InvalidOperationException: no glyph data",
                "Error The UI element 'Unlaid' could not be drawn and is skipped: InvalidOperationException: no atlas for that",
            ],
            lines.Order());
        // The first frame and the new text each cost one redraw; failed elements do not cause
        // another attempt every frame.
        Assert.Equal(2, fx.Overlay.Redraws);
    }

    [Fact]
    public void A_pictures_texture_is_made_at_its_first_use_kept_while_shown_and_released_once_unseen_for_long()
    {
        using var fx = new OverlayFixture();
        var canvas = fx.Canvas();
        var dot = PixelTexture.Filled(2, 2, Rgba.White, "dot");
        var first = Place(UiTestScene.Element<PictureView>(canvas, "First", default, default), 0, 0, 10, 10);
        var second = Place(UiTestScene.Element<Panel>(canvas, "Second", default, default), 20, 0, 10, 10);
        first.Texture = dot;
        second.Texture = dot;

        // Two elements of different types share one PixelTexture, and it must be uploaded once,
        // not once per element.
        var uploads = fx.Frame().OfType<RecordedUpload>().Where(u => u.Texture.Name == "dot").ToArray();
        var texture = Assert.Single(uploads).Texture;
        Assert.Equal([255, 255, 255, 255], ((Texture2D)texture).PixelBytes[..4].ToArray());
        // Shown all along without being drawn again: never released.
        fx.Device.Forget();
        // Still frames only copy the target, so a texture's age cannot be judged by draws alone:
        // one that is still on show counts as used.
        fx.Host.Step(2 * UiOverlay.UnusedFramesBeforeRelease);
        Assert.DoesNotContain(fx.Device.Calls.OfType<RecordedRelease>(), r => r.Texture == texture);
        Assert.Equal(1, fx.Overlay.TextureCount);

        // Both elements have to go, since either one would keep the shared texture in use.
        first.SceneObject.SetActive(false);
        second.SceneObject.SetActive(false);
        fx.Host.Step(2 * UiOverlay.UnusedFramesBeforeRelease);
        Assert.Contains(fx.Device.Calls.OfType<RecordedRelease>(), r => r.Texture == texture);
        Assert.Equal(0, fx.Overlay.TextureCount);

        // Shown again, it is made again.
        first.SceneObject.SetActive(true);
        Assert.Single(fx.Frame().OfType<RecordedUpload>(), u => u.Texture.Name == "dot");
    }

    // A PNG header the engine accepts; the fake decoder decides whether it decodes.
    private static byte[] PngHeader =>
        [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 2, 0, 0, 0, 2, 8, 6, 0, 0, 0];

    /// <summary>
    /// Puts an element at x, y from its parent's top-left corner, with y pointing down. With the
    /// anchors in one point the size delta is the size itself, and as the fixture's canvas matches
    /// its 200 x 100 screen, the numbers are screen pixels. The element is returned so that callers
    /// can go on setting it up.
    /// </summary>
    private static T Place<T>(T element, float x, float y, float width, float height) where T : UiElement
    {
        element.Rect.AnchorAt(Vector2.Zero);
        element.Rect.Pivot = Vector2.Zero;
        element.Rect.AnchoredPosition = new Vector2(x, y);
        element.Rect.SizeDelta = new Vector2(width, height);
        return element;
    }

    private static Rgba Tint(RecordedDraw draw)
    {
        // The shader value is a colour from 0 to 1. Rounding matters, because a plain cast would
        // turn a result just under 128 into 127.
        var c = draw.Values["_Color"].Vector * 255;
        return new Rgba((byte)MathF.Round(c.X), (byte)MathF.Round(c.Y), (byte)MathF.Round(c.Z), (byte)MathF.Round(c.W));
    }

    // Each quad of a draw as the rectangle its four corners span.
    private static RectArea[] Rects(RecordedDraw draw)
    {
        // Relies on four indices per quad, one for each corner. Indices of another layout, such as
        // six for two triangles, would mix the corners of neighbouring quads.
        var vertices = draw.Mesh.Vertices;
        return [.. draw.Mesh.GetIndices(draw.SubMesh).Chunk(4).Select(q =>
        {
            var corners = q.Select(i => vertices[i]).ToArray();
            var (x0, y0) = (corners.Min(v => v.X), corners.Min(v => v.Y));
            return new RectArea(x0, y0, corners.Max(v => v.X) - x0, corners.Max(v => v.Y) - y0);
        })];
    }

    /// <summary>
    /// Gives the texture area of one quad, counted from 0 within the draw's submesh, under the same
    /// rule of four indices per quad.
    /// </summary>
    private static (float U0, float V0, float U1, float V1) Uv(RecordedDraw draw, int quad)
    {
        var uv = draw.Mesh.Uv;
        var corners = draw.Mesh.GetIndices(draw.SubMesh).Skip(quad * 4).Take(4).Select(i => uv[i]).ToArray();
        return (corners.Min(v => v.X), corners.Min(v => v.Y), corners.Max(v => v.X), corners.Max(v => v.Y));
    }

    /// <summary>A headless host whose device records and whose UI is drawn with a fixed font: 10 px a character, none for ☃.</summary>
    private sealed class OverlayFixture : IDisposable, IUiResources, IGlyphFont
    {
        public const string BrokenPicture = "broken.png";
        /// <summary>
        /// Makes Prepare throw, so a text holding it fails before it is laid out.
        /// </summary>
        public const char FailingCharacter = '\u2602';
        /// <summary>
        /// Passes Prepare and throws only in TryGetGlyph, so the glyphs in front of it have already
        /// been handled.
        /// </summary>
        public const char ThrowingCharacter = '\u2604';

        private readonly Texture2D _atlas = new(64, 32, mipChain: false) { Name = "atlas" };

        public OverlayFixture()
        {
            Device = new RecordingDevice();
            // The fixture hands itself over as the UI resources while its constructor is still
            // running; the atlas is already there, because field initialisers run first.
            Host = new HeadlessHost(new EngineOptions { ScreenWidth = 200, ScreenHeight = 100, WriteLogFile = false }, new HostServices(this, GraphicsDevice: Device));
            Host.Context.Time.FixedDeltaTime = 1e6f;
        }

        public HeadlessHost Host { get; }

        public RecordingDevice Device { get; }

        public UiOverlay Overlay => Host.Context.UiOverlay!;

        public IGlyphFont Font => this;

        public UiCanvas Canvas() => UiTestScene.Canvas(200, 100);

        /// <summary>
        /// Earlier calls are forgotten first, so the result holds the calls of this one frame.
        /// Tests read it before they ask for the next.
        /// </summary>
        public IReadOnlyList<RecordedCall> Frame()
        {
            Device.Forget();
            Host.Step();
            return Device.Calls;
        }

        /// <summary>
        /// Any other picture decodes to zeroed pixels of the right length, four bytes each.
        /// </summary>
        public byte[] DecodePng(PixelTexture picture) => picture.Name == BrokenPicture
            ? throw new InvalidOperationException("no such picture")
            : new byte[picture.Width * picture.Height * 4];

        public int PixelSizeFor(float size) => (int)MathF.Round(size);

        public void Prepare(int pixelSize, string text)
        {
            if (text.Contains(FailingCharacter, StringComparison.Ordinal))
            {
                throw new InvalidOperationException("no atlas for that");
            }
        }

        public float Advance(int pixelSize, Rune rune) => 10;

        /// <summary>
        /// Gives 20 px for a 16 px font, leaving 4 px to share above and below the glyphs.
        /// </summary>
        public float LineHeight(int pixelSize) => pixelSize * 1.25f;

        public Texture2D GlyphAtlas(int pixelSize) => _atlas;

        /// <summary>
        /// Letters sit in 8 px columns from 'a' on and wrap after eight, so 'i' shares the column
        /// of 'a'. Each is 8 x 12 px, drawn 1 px right and 2 px down, with the same advance of 10
        /// that Advance reports. The snowman returns false, which makes the overlay draw a box.
        /// </summary>
        public bool TryGetGlyph(int pixelSize, Rune rune, out AtlasGlyph glyph)
        {
            if (rune.Value == ThrowingCharacter)
            {
                throw new InvalidOperationException("no glyph data");
            }
            glyph = new AtlasGlyph((rune.Value - 'a') * 8 % 64, 0, 8, 12, 1, 2, 10);
            return rune.Value != '\u2603';
        }

        public void Dispose() => Host.Dispose();
    }
}
